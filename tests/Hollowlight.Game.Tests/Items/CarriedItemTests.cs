/*
 * Checks what happens to items the player carries in a hand: plugs, dishes and the remote. The
 * tests build objects through ItemFixture, select or place them, then read parents, poses and
 * active flags to see where the visible model went. The two plug tests start from Plugs, which
 * wires one SocketSystem to two sockets and two plugs; the dish test makes its own table and needs
 * one frame to pass before the first selection. xUnit creates a new instance of the class per
 * test, so each test gets its own world, and Dispose tears it down.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Items;

[Collection(Registries.Name)]
public sealed class CarriedItemTests : IDisposable
{
    private readonly ItemFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sockets and plugs are paired by number: the plug with id 0 fits sockets[0], the one with id
    /// 1 fits sockets[1]. The system is made first because both sides refer to it, and the plugs
    /// come after EndBuild because Make opens and closes a build of its own.
    /// </summary>
    private (SocketSystem System, Flug A, Flug B) Plugs(int totalsocket = 2)
    {
        _f.Engine.BeginBuild();
        var system = new GameObject("Machine").AddComponent<SocketSystem>();
        system.totalsocket = totalsocket;
        // Two sockets are made whatever totalsocket says; another total changes only the number
        // the system is told.
        for (int i = 0; i < 2; i++)
        {
            var socket = ItemVisuals.Create<Socket>("Socket" + i, ItemLook.Switch, new Vector3(i, 1, 0), system.Transform);
            socket.socketSystem = system;
            socket.flugTrans = new GameObject("PlugPlace", socket.Transform).Transform;
            // The place starts inactive, so finding it active later proves that placing a plug
            // switched it on.
            socket.flugTrans.GameObject.SetActive(false);
            system.sockets.Add(socket);
        }
        _f.Engine.EndBuild();
        var a = _f.Make<Flug>("PlugA", ItemLook.Plug, p => { p.id = 0; p.socketSystem = system; });
        var b = _f.Make<Flug>("PlugB", ItemLook.Plug, p => { p.id = 1; p.socketSystem = system; });
        return (system, a, b);
    }

    [Fact]
    public void Picking_up_a_second_plug_puts_the_first_back_and_only_its_socket_fits()
    {
        var (system, a, b) = Plugs();

        a.Select(true);
        Assert.Same(_f.Hand(1), a.flug!.Transform.Parent);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(a.flug.ActiveInHierarchy); // the model in the hand stays visible
        b.Select(true);

        // Picking up b has to undo everything picking up a did: the object is active again, and
        // the model is back under it at full size, after a spell under the hand at half size.
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Same(a.Transform, a.flug.Transform.Parent);
        Assert.Equal(Vector3.One, a.flug.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, a.flug.Transform.LocalPosition);
        Assert.Same(_f.Hand(1), b.flug!.Transform.Parent);
        Assert.Equal(new Vector3(0.5f), b.flug.Transform.LocalScale);
        // ishaveFlug marks the socket that the carried plug fits, not a filled one: b has id 1 and
        // nothing is placed yet, so only the second entry is true.
        Assert.Equal([false, true], system.sockets.Select(s => s!.ishaveFlug));
        Assert.Same(b, system.currentFlug);
        Assert.Empty(_f.Inventory.items); // a plug is carried, not kept: the sockets ask the hand, not the inventory
    }

    [Fact]
    public void A_socket_refuses_the_wrong_plug_and_the_machine_runs_once_both_are_placed()
    {
        var (system, a, b) = Plugs();
        int machine = 0, refused = 0;
        system.success.AddListener(() => machine++);
        system.sockets[1]!.defeat.AddListener(() => refused++);

        a.Select(true);
        // Plug 0 is offered to socket 1. The refusal fires defeat but leaves the plug carried, so
        // the next step can place it without another pick-up.
        system.sockets[1]!.Select(true);
        Assert.Equal(1, refused);
        Assert.Same(_f.Hand(1), a.flug!.Transform.Parent); // still in the hand

        var (sounds, last) = _f.SoundsDuring(() => system.sockets[0]!.Select(true));
        Assert.Equal((1, "interact"), (sounds, last));
        Assert.Same(system.sockets[0]!.flugTrans, a.flug.Transform.Parent);
        Assert.True(system.sockets[0]!.flugTrans!.GameObject.ActiveSelf);
        Assert.Null(system.currentFlug);
        Assert.False(system.sockets[0]!.m_collider!.Enabled);
        // One plug of the two that totalsocket asks for is not enough to run the machine.
        Assert.Equal(0, machine);

        b.Select(true);
        system.sockets[1]!.Select(true);
        Assert.Equal(1, machine);
        system.sockets[1]!.AutoConnect(); // nothing carried: nothing happens
        Assert.Equal(1, machine);
    }

    [Fact]
    public void Picking_up_a_second_dish_returns_the_first_to_its_table_pose_and_swaps_the_trays()
    {
        _f.Engine.BeginBuild();
        var orders = new GameObject("Orders").AddComponent<OrderRequestManager>();
        _f.Engine.EndBuild();
        Food Dish(string name)
        {
            var d = _f.Make<Food>(name, ItemLook.Dish, x =>
            {
                x.orderRequestManager = orders;
                x.tray = new GameObject(name + "Tray");
                x.tray.SetActive(false);
            });
            // The model is moved and turned away from the identity pose, so a put-back that merely
            // reset it to zero would fail the checks below.
            d.food!.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
            d.food.Transform.LocalRotation = Quaternions.Euler(0, 90, 0);
            return d;
        }
        var a = Dish("DishA");
        var b = Dish("DishB");
        _f.Engine.Tick(GameWorld.Frame); // first frame: the table poses are taken

        a.Select(true);
        Assert.True(a.tray!.ActiveSelf);
        Assert.Equal(new Vector3(0.3f), a.food!.Transform.LocalScale);
        b.Select(true);

        Assert.True(a.GameObject.ActiveSelf);
        Assert.Same(a.Transform, a.food.Transform.Parent);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), a.food.Transform.LocalPosition);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // a value above 0.9999 means the rotations differ by less than about 1.6 degrees, which
        // leaves room for float rounding.
        Assert.True(Quaternion.Dot(Quaternions.Euler(0, 90, 0), a.food.Transform.LocalRotation) > 0.9999f);
        Assert.Equal(Vector3.One, a.food.Transform.LocalScale);
        Assert.False(a.tray.ActiveSelf);
        Assert.True(b.tray!.ActiveSelf);
        Assert.Same(_f.Hand(1), b.food!.Transform.Parent);
        Assert.Same(b, orders.currentfood);
    }

    [Fact]
    public void The_remote_can_be_placed_under_any_anchor_the_player_gives()
    {
        var remote = _f.Make<Remote>("Remote", ItemLook.Remote);
        _f.Engine.BeginBuild();
        var anchor = new GameObject("OtherHand");
        anchor.Transform.Position = new Vector3(3, 1, 0);
        _f.Engine.EndBuild();

        // PlaceInHand is called without a selection, so the anchor need not be one of the
        // fixture's hands. The world position equal to the anchor's shows that the remote sits on
        // it without an offset.
        remote.PlaceInHand(anchor.Transform);

        Assert.Same(anchor.Transform, remote.Transform.Parent);
        Assert.Equal(new Vector3(3, 1, 0), remote.Transform.Position);
        Assert.Equal(new Vector3(0.4f), remote.Transform.LocalScale);
        Assert.Equal(0, ((IHeldItem)remote).HandIndex);
    }
}
