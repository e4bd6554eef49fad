/*
 * Drives the cup tray, the food orders and the order button through Select calls and simulated
 * time, then checks their reports, sounds and colliders. The tray tests take a ready tray from
 * MiniGameFixture and read the fixture's counters, while the serving tests build their own
 * manager, spots and dishes with BuildServing and count on a Serving object. Serving has an order:
 * selecting a dish makes it the manager's current food, and selecting a spot then uses it. Time
 * moves only when a test runs the engine, so a delay can be checked just before and just after it
 * ends.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.MiniGames;

[Collection(Registries.Name)]
public sealed class CupTrayAndServingTests
{
    /// <summary>
    /// In the third row one cup is held: press one needs one and places it, press two needs two and
    /// is refused, so currentKey ends at 2 with one defeat.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 1)] // no cup: the first placement fails
    [InlineData(1, 1, 1, 0)] // one cup: placed
    [InlineData(1, 2, 1, 1)] // the second placement needs two cups held
    [InlineData(3, 3, 3, 0)]
    public void Each_placement_needs_one_more_cup_held_than_the_last(int held, int presses, int placed, int defeats)
    {
        using var f = new MiniGameFixture();
        var tray = f.Tray(cupKind: 2, cups: 5);
        f.Give(2, held);
        for (int i = 0; i < presses; i++)
        {
            tray.Select(true);
            // Outlasts the placement, during which the tray's collider is off, so the next press
            // meets a tray that is ready again.
            f.Run(CupTray.PlaceSeconds + 0.05);
        }
        // currentKey starts at 1 and grows by one per placed cup, so it is the number of the next
        // cup and not a count of cups placed.
        Assert.Equal(1f + placed, tray.currentKey);
        Assert.Equal(defeats, f.Defeats);
        Assert.Equal(held, f.Inventory.Count(2)); // cups are never taken
        Assert.True(tray.m_collider!.Enabled);
        Assert.Equal(0, f.Successes);
    }

    [Fact]
    public void A_placement_switches_the_tray_off_while_it_plays_and_the_fifth_reports_three_seconds_later()
    {
        using var f = new MiniGameFixture();
        var tray = f.Tray(cupKind: 0, cups: 5);
        f.Give(0, 5);
        for (int i = 0; i < 4; i++)
        {
            var (count, last) = f.SoundsDuring(() => tray.Select(true));
            Assert.Equal((1, Constant.booktap), (count, last));
            Assert.False(tray.m_collider!.Enabled);
            f.Run(CupTray.PlaceSeconds + 0.05);
            Assert.True(tray.m_collider.Enabled);
        }
        // Passing false mutes the press but still places the fifth cup, as the final currentKey of
        // 6 shows.
        Assert.Equal(0, f.SoundsDuring(() => tray.Select(false)).Count);
        f.Run(CupTray.PlaceSeconds + 0.05);
        Assert.False(tray.m_collider!.Enabled); // for good
        Assert.Equal(0, f.Successes);
        // Total time since the fifth press is now 2 * PlaceSeconds - 0.05, just short of the
        // report; the 0.1 below carries it past.
        f.Run(CupTray.PlaceSeconds - 0.1);
        Assert.Equal(0, f.Successes);
        f.Run(0.1);
        Assert.Equal(1, f.Successes);
        Assert.Equal(6f, tray.currentKey);
    }

    private sealed class Serving
    {
        public OrderRequestManager Manager = null!;
        public readonly List<OrderRequest> Spots = new();
        public readonly List<Food> Dishes = new();
        public int Served, Wrong, AllServed;
    }

    /// <summary>
    /// Builds one spot and one dish per entry of kinds. Spot i and dish i share kinds[i], so equal
    /// indexes match and, with distinct kinds, unequal ones do not.
    /// </summary>
    private static Serving BuildServing(MiniGameFixture f, params int[] kinds)
    {
        var s = new Serving();
        f.Engine.BeginBuild();
        s.Manager = new GameObject("Orders").AddComponent<OrderRequestManager>();
        // The manager reports success once this many orders are served, so it has to equal the
        // number of spots built.
        s.Manager.totalOrder = kinds.Length;
        s.Manager.success.AddListener(() => s.AllServed++);
        for (int i = 0; i < kinds.Length; i++)
        {
            var spot = new GameObject("Spot" + i).AddComponent<OrderRequest>();
            spot.id = kinds[i];
            spot.orderRequestManager = s.Manager;
            spot.foodTrans = new GameObject("Plate", spot.Transform).Transform;
            spot.m_collider = new GameObject("Collider", spot.Transform).AddComponent<BoxCollider>();
            spot.success.AddListener(() => s.Served++);
            spot.defeat.AddListener(() => s.Wrong++);
            s.Spots.Add(spot);
            var dish = new GameObject("Dish" + i).AddComponent<Food>();
            dish.Transform.Position = new Vector3(i * 2f, 1f, 0f);
            dish.id = kinds[i];
            dish.orderRequestManager = s.Manager;
            dish.food = new GameObject("Model", dish.Transform);
            dish.tray = new GameObject("Tray");
            // Starts hidden so that a test can see the pick-up switch it on.
            dish.tray.SetActive(false);
            s.Dishes.Add(dish);
        }
        f.Engine.EndBuild();
        f.Engine.Tick(1f / 60f);
        return s;
    }

    [Fact]
    public void A_spot_selected_with_no_dish_only_plays_its_sound()
    {
        using var f = new MiniGameFixture();
        var s = BuildServing(f, 3);
        var (count, last) = f.SoundsDuring(() => s.Spots[0].Select(true));
        Assert.Equal((1, Constant.interact), (count, last));
        // With no dish carried the spot counts neither a serving nor a mistake, and its collider
        // stays on for a later try.
        Assert.Equal((0, 0, 0), (s.Served, s.Wrong, s.Manager.currentOrder));
        Assert.True(s.Spots[0].m_collider!.Enabled);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, true)]  // the right dish on each spot
    [InlineData(new[] { 1, 0 }, false)] // swapped: both wrong
    public void The_right_dish_serves_its_spot_and_a_wrong_one_stays_on_it_until_another_is_picked_up(int[] dishFor, bool right)
    {
        using var f = new MiniGameFixture();
        var s = BuildServing(f, 5, 6);
        for (int spot = 0; spot < 2; spot++)
        {
            // In the swapped row spot 0 wants kind 5 but gets dish 1 of kind 6, and spot 1 gets
            // dish 0.
            var dish = s.Dishes[dishFor[spot]];
            dish.Select(false);
            Assert.Same(dish, s.Manager.currentfood);
            Assert.True(dish.tray!.ActiveSelf);
            s.Spots[spot].Select(false);
            // Only the food model moves to the plate; the Food object keeps its place, so it can
            // take the model back later.
            Assert.Same(s.Spots[spot].foodTrans, dish.food!.Transform.Parent);
            Assert.Equal(Vector3.Zero, dish.food.Transform.LocalPosition);
            Assert.False(dish.tray.ActiveSelf);
            Assert.Equal(!right, s.Spots[spot].m_collider!.Enabled);
            // A right dish is released by the manager, while a wrong one remains the current food
            // even though its model lies on the plate.
            Assert.Equal(right ? null : dish, s.Manager.currentfood);
        }
        Assert.Equal(right ? 2 : 0, s.Served);
        Assert.Equal(right ? 0 : 2, s.Wrong);
        Assert.Equal(right ? 1 : 0, s.AllServed);
        if (right) return;
        // Picking up the right dish for spot 0 sends the wrong one (still carried) back to its own place.
        var wrongOnSpot1 = s.Dishes[0];
        // Dish 0 is both the wrong one lying on spot 1 and the right one for spot 0, so a single
        // pick-up takes it back and readies it for serving.
        s.Dishes[0].Select(false);
        Assert.Same(wrongOnSpot1.Transform, wrongOnSpot1.food!.Transform.Parent);
        s.Spots[0].Select(false);
        Assert.Equal(1, s.Served);
        Assert.Equal(1, s.Manager.currentOrder);
    }

    [Fact]
    public void An_order_button_reports_every_press_and_takes_presses_again_after_its_cool_down()
    {
        using var f = new MiniGameFixture();
        f.Engine.BeginBuild();
        var order = new GameObject("Order").AddComponent<Order>();
        order.timeDelay = 2f;
        order.m_collider = new GameObject("Collider", order.Transform).AddComponent<BoxCollider>();
        int presses = 0;
        order.success.AddListener(() => presses++);
        f.Engine.EndBuild();
        f.Engine.Tick(1f / 60f);
        Assert.Equal((1, Constant.click), f.SoundsDuring(() => order.Select(true)));
        Assert.Equal(1, presses);
        Assert.False(order.m_collider.Enabled);
        // Stops 0.1 s short of the 2 s delay; the next run brings the total to 2.05 s and the
        // collider is back.
        f.Run(1.9);
        Assert.False(order.m_collider.Enabled);
        f.Run(0.15);
        Assert.True(order.m_collider.Enabled);
        Assert.Equal(0, f.SoundsDuring(() => order.Select(false)).Count);
        Assert.Equal(2, presses);
    }
}
