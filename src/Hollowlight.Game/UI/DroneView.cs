using System.Globalization;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Players;

namespace Hollowlight.Game.UI;

/// <summary>
/// What frames the drone's camera while it flies: thin corner brackets at the edges of the view and, under the
/// "DRONE" badge, how far the drone is from the player (its range from the pilot). The line is rewritten only when
/// the whole metre changes, from a table of ready strings.
/// </summary>
public sealed class DroneView : Behaviour
{
    public const float BracketLength = 90f, BracketThickness = 3f, BracketInset = 28f;
    private const int MaxMetres = 200;
    // The readouts in the language the HUD was built in, made once per HUD: no text is built while flying.
    private string[]? _metres;

    public Text? readout;

    private int _shown = -1;

    /// <summary>The readout's text now.</summary>
    public string Readout => readout?.Value ?? string.Empty;

    private static string[] BuildMetres()
    {
        var a = new string[MaxMetres + 2];
        string near = UiText.Get("DroneRange", "{0} m from you"), far = UiText.Get("DroneRangeOver", "over {0} m from you");
        for (int i = 0; i <= MaxMetres; i++) a[i] = string.Format(CultureInfo.InvariantCulture, near, i);
        a[MaxMetres + 1] = string.Format(CultureInfo.InvariantCulture, far, MaxMetres);
        return a;
    }

    protected override void OnEnable() => _shown = -1;

    protected override void LateUpdate()
    {
        var player = Player.ins;
        var drone = EngineObject.Alive(player) ? player!.droneController : null;
        if (readout is null || !EngineObject.Alive(drone)) return;
        float d = Vector3.Distance(drone!.Transform.Position, player!.Transform.Position + new Vector3(0f, PlayerRig.EyeHeight, 0f));
        int metres = Math.Clamp((int)MathF.Round(d), 0, MaxMetres + 1);
        if (metres == _shown) return;
        _shown = metres;
        readout.Value = (_metres ??= BuildMetres())[metres];
    }

    /// <summary>Builds the brackets and the readout under <paramref name="panel"/> (the drone control panel, stretched).</summary>
    public static DroneView Build(Transform panel, Vector2 badgeTop, float badgeHeight)
    {
        var frame = new GameObject("DroneFrame", panel);
        RectTransform.Of(frame).Stretch(BracketInset);
        for (int corner = 0; corner < 4; corner++)
        {
            var anchor = new Vector2(corner % 2, corner / 2);
            Bar(frame.Transform, anchor, new Vector2(BracketLength, BracketThickness));
            Bar(frame.Transform, anchor, new Vector2(BracketThickness, BracketLength));
        }
        var line = HudBuilder.Label(panel, "DroneRange", string.Empty, HudStyle.KeyLabelSize + 2f, HudStyle.TextFont, TextAnchor.MiddleCenter);
        line.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420f, 36f), badgeTop - new Vector2(0f, badgeHeight + 8f));
        line.RectTransform.Pivot = new Vector2(0.5f, 1f);
        line.Color = HudStyle.DimTextColor;
        line.RaycastTarget = false;
        var view = panel.GameObject.AddComponent<DroneView>();
        view.readout = line;
        view._metres = BuildMetres();
        return view;
    }

    private static void Bar(Transform parent, Vector2 anchor, Vector2 size)
    {
        var go = new GameObject("Bracket", parent);
        var rt = RectTransform.Of(go);
        rt.Place(anchor, size, Vector2.Zero);
        var img = go.AddComponent<Image>();
        img.Color = HudStyle.Accent with { W = 0.55f };
        img.RaycastTarget = false;
    }
}
