namespace Hollowlight.Game.UI;

/// <summary>Which way a panel's text is moving.</summary>
public enum PanelSlide
{
    None,
    In,
    Out,
}
