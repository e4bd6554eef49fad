namespace Hollowlight.Game.Items;

public partial class ObjectManager
{
    /// <summary>The chapter's card readers, by the index its script uses.</summary>
    public List<CardLock> cardLocks = new();

    /// <summary>The chapter's drone targets, by the index its script and revive routines use.</summary>
    public List<ClickLock> clickLocks = new();
}
