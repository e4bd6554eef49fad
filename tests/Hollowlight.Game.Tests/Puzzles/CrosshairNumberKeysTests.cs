using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;
using EngineKey = Hollowlight.Engine.Key;

namespace Hollowlight.Game.Tests.Puzzles;

[Collection(Registries.Name)]
public sealed class CrosshairNumberKeysTests
{
    [Theory]
    [InlineData(0f, "1---")]  // the keypad straight ahead: the crosshair rests on a key
    [InlineData(3f, "----")]  // the keypad off to the side: number keys do nothing
    public void Number_keys_type_only_while_the_real_crosshair_rests_on_the_keypad(float offsetX, string display)
    {
        ElectricLock? keypad = null;
        using var w = new PlayerWorld(x =>
        {
            var places = new List<Transform>();
            for (int i = 0; i < 4; i++) places.Add(new GameObject("Place" + i).Transform);
            keypad = PuzzleVisuals.BuildKeypad("Keypad", new Vector3(offsetX, PlayerRig.EyeHeight - 0.01f, 1.2f), Quaternion.Identity, places);
        });
        // Gives the crosshair a few frames to settle on what is ahead before the key goes down.
        w.Tick(5);
        w.Key(EngineKey.Digit1, true);
        w.Key(EngineKey.Digit1, false);
        Assert.Equal(display, keypad!.Display);
        Assert.Equal(offsetX == 0f, w.Audio.Count("enter") == 1);
    }
}
