/*
 * Checks a panel of sockets in which each plug fits the socket with its own index. Selecting a
 * plug makes it the panel's current one, and selecting a socket then either connects that plug or
 * refuses it. The panel runs its own success when the last socket is filled. Panel builds the
 * sockets and as many plugs, and the single test plays a whole round with two of them.
 */
using System.Numerics;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Locks;

[Collection(Registries.Name)]
public sealed class SocketPanelTests : IDisposable
{
    private readonly ItemFixture _f = new();

    public void Dispose() => _f.Dispose();

    private (SocketSystem Panel, List<Flug> Plugs) Panel(int count)
    {
        _f.Engine.BeginBuild();
        var panel = LockVisuals.SocketPanel("Machine", new Vector3(0, 1, 3), count);
        var plugs = new List<Flug>();
        for (int i = 0; i < count; i++)
        {
            var plug = ItemVisuals.Create<Flug>("Plug" + i, ItemLook.Plug, new Vector3(i, 1, 0));
            // The id equals the plug's index, which is what pairs plug 0 with sockets[0].
            plug.id = i;
            plug.socketSystem = panel;
            plugs.Add(plug);
        }
        _f.Engine.EndBuild();
        _f.Engine.Tick(GameWorld.Frame);
        return (panel, plugs);
    }

    [Fact]
    public void A_built_panel_takes_each_plug_in_its_own_socket_and_runs_success_on_the_second()
    {
        var (panel, plugs) = Panel(2);
        int successes = 0, placed = 0, refused = 0;
        panel.success.AddListener(() => successes++);
        // Counters for the sockets' own events, kept apart from the panel's success so that one
        // placed plug can be told from a finished panel.
        foreach (var s in panel.sockets) { s!.success.AddListener(() => placed++); s.defeat.AddListener(() => refused++); }

        plugs[0].Select(true);
        panel.sockets[1]!.Select(true); // the wrong socket: the plug stays in the hand
        Assert.Equal(1, refused);
        Assert.Same(plugs[0], panel.currentFlug);

        var connect = _f.SoundsDuring(() => panel.sockets[0]!.Select(true));
        panel.sockets[0]!.Select(true); // nothing carried any more
        // Neither of these two calls may connect again: placed must be 2 at the end, one for each
        // plug.
        panel.sockets[0]!.AutoConnect();
        Assert.Equal((1, "interact"), connect);
        Assert.Equal(0, successes);
        // The connected plug's body now hangs under the socket's flugTrans, which must be active
        // for it to be seen.
        Assert.Same(panel.sockets[0]!.flugTrans, plugs[0].flug!.Transform.Parent);
        Assert.True(panel.sockets[0]!.flugTrans!.GameObject.ActiveSelf);
        Assert.False(panel.sockets[0]!.m_collider!.Enabled);

        plugs[1].Select(true);
        panel.sockets[1]!.Select(true);

        Assert.Equal(1, successes);
        Assert.Equal(2, placed);
        Assert.Equal(2f, panel.currentsocket);
    }
}
