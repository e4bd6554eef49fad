using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Items;

/// <summary>A keypad key: selecting it types its digit (the inherited <see cref="Key.id"/>) into the keypad. It stays in place.</summary>
public class KeyBoard : Key
{
    public ElectricLock? electricLock;

    public override void Select(bool isPlaySound)
    {
        if (EngineObject.Alive(electricLock)) electricLock!.CheckPassword(Digit(id));
        else GameLog.For<KeyBoard>().LogError("Keypad key '{Name}' has no keypad; digit {Id} goes nowhere.", Name, id);
        if (isPlaySound) PlaySound(Constant.enter);
    }

    private static readonly string[] s_digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The decimal text of a digit; the ten single digits are shared strings, so typing allocates nothing.</summary>
    internal static string Digit(int id) => (uint)id < 10u ? s_digits[id] : id.ToString(CultureInfo.InvariantCulture);
}
