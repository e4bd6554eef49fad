using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>A shelf that opens once every book has been withdrawn.</summary>
public class BookShelf : Behaviour
{
    public SceneEvent success = new();
    public float totalBook;
    public float currentBook;

    /// <summary>One more book withdrawn; runs <see cref="success"/> on the one that reaches the total, never again.</summary>
    public void CheckLock()
    {
        currentBook += 1;
        if (currentBook == totalBook) success.Invoke();
    }
}
