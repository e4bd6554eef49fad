using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>The sockets of one machine; the list index of a socket is the <see cref="Key.id"/> of the plug that fits it.</summary>
public class SocketSystem : Behaviour
{
    public SceneEvent success = new();
    public List<Socket?> sockets = new();

    /// <summary>The plug in the player's hand, or null.</summary>
    public Flug? currentFlug;

    public float totalsocket;
    public float currentsocket;

    /// <summary>One more plug placed; runs <see cref="success"/> whenever the count reaches the total.</summary>
    public void CheckLock()
    {
        currentsocket += 1;
        if (currentsocket >= totalsocket) success.Invoke();
    }
}
