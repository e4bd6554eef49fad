using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Items;

/// <summary>Hand anchors a test can look at, standing in for the player's.</summary>
public sealed class TestHands : Behaviour, IItemHands
{
    public readonly List<Transform> hands = new();

    public Transform? GetHand(int index) => (uint)index < (uint)hands.Count ? hands[index] : null;
}

/// <summary>A game world with an inventory and two hand anchors; items are made with the content factory.</summary>
public sealed class ItemFixture : IDisposable
{
    public ItemFixture(bool hud = true, bool hands = true)
    {
        World = new GameWorld(hud);
        Engine.BeginBuild();
        Inventory = new GameObject("Inventory").AddComponent<ItemManager>();
        World.Game.itemManager = Inventory;
        if (hands)
        {
            Hands = new GameObject("Hands").AddComponent<TestHands>();
            Hands.hands.Add(new GameObject("Hand0", Hands.Transform).Transform);
            Hands.hands.Add(new GameObject("Hand1", Hands.Transform).Transform);
        }
        Engine.EndBuild();
        Engine.Tick(GameWorld.Frame);
    }

    public GameWorld World { get; }
    public GameEngine Engine => World.Engine;
    public ItemManager Inventory { get; }
    public TestHands? Hands { get; }
    public Transform Hand(int i) => Hands!.hands[i];

    /// <summary>Sounds asked for since the last call.</summary>
    public List<string> Sounds { get; } = new();

    public T Make<T>(string name, ItemLook look = ItemLook.KeyCard, Action<T>? configure = null) where T : Item, new()
    {
        Engine.BeginBuild();
        var item = ItemVisuals.Create<T>(name, look, new Vector3(0, 1, 2));
        configure?.Invoke(item);
        Engine.EndBuild();
        return item;
    }

    /// <summary>The named sounds the audio facade was asked for during <paramref name="act"/>.</summary>
    public (int Count, string? Last) SoundsDuring(Action act)
    {
        var audio = World.Audio;
        int before = audio.SoundCount;
        act();
        return (audio.SoundCount - before, audio.SoundCount > before ? audio.LastSound : null);
    }

    public void Dispose() => World.Dispose();
}
