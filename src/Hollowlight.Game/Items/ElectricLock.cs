using Hollowlight.Engine;

namespace Hollowlight.Game.Items;

/// <summary>The keypad. Here only the digit entry its keys call; the code, display and checking join this class with the puzzle work.</summary>
public partial class ElectricLock : Behaviour
{
    /// <summary>The digits typed so far.</summary>
    public string currentPassword = string.Empty;

    /// <summary>One digit typed on a <see cref="KeyBoard"/> key.</summary>
    public virtual void CheckPassword(string _i) => currentPassword += _i;
}
