using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Tweening;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Core;

namespace Hollowlight.Game.UI;

/// <summary>
/// The dynamo's needle panel on the HUD: the first press sets the needle swinging, each later press stops it and
/// counts a hit when the needle stands inside [<see cref="minvalue"/>, <see cref="maxvalue"/>]. A miss freezes the
/// needle for a second; <see cref="totalTurn"/> hits win and close the panel.
/// </summary>
public class ControlPanel : Behaviour
{
    /// <summary>Seconds of the success flash before the win is checked.</summary>
    public const float FlashSeconds = 0.2f;

    /// <summary>The whole cost of a miss, seconds: 0.2 + 0.1 + 0.2 + 0.5 of flashing and shaking.</summary>
    public const float MissSeconds = 1f;

    public const float ShakeSeconds = 0.5f, ShakeAmplitude = 10f, ShakeRandomness = 90f;
    public const int ShakeVibrato = 10;

    private static readonly WaitForSeconds s_flash = new(0.2f);
    private static readonly WaitForSeconds s_gap = new(0.1f);
    private static readonly WaitForSeconds s_settle = new(0.5f);
    private static readonly Vector4 White = Vector4.One;

    /// <summary>Runs when the needle game is won; replaced by the opener.</summary>
    public SceneEvent done { get; } = new();

    /// <summary>Swings the needle; disabled until the first press.</summary>
    public Animator? animator;

    /// <summary>The needle, whose Euler z angle is read.</summary>
    public Transform? needleTrans;

    /// <summary>The dial image that flashes.</summary>
    public Image? rotationImg;

    public Vector4 successColor = new(0.35f, 1f, 0.55f, 1f);
    public Vector4 errorColor = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>The target zone, degrees; both ends count.</summary>
    public float minvalue = -12f, maxvalue = 12f;

    /// <summary>The last needle angle read, in (−180, 180].</summary>
    public float value;

    public bool isRun;
    public bool canSelect;

    /// <summary>Hits needed and hits so far.</summary>
    public float totalTurn = 3f, currentTurn;

    /// <summary>The dial's shake after a miss.</summary>
    public Tween tween;

    /// <summary>Dots drawn along the needle (the UI does not rotate images); placed from the needle's angle every frame.</summary>
    public List<RectTransform> needleDots = new();

    /// <summary>Distance of the first dot from the pivot and the step between dots, canvas units.</summary>
    public float needleStart = 20f, needleStep = 22f;

    /// <summary>Dots that mark the target zone along the dial's rim; spread from <see cref="minvalue"/> to <see cref="maxvalue"/> whenever the panel opens.</summary>
    public List<RectTransform> zoneDots = new();

    /// <summary>Radius of the zone's arc, canvas units.</summary>
    public float zoneRadius = 185f;

    /// <summary>Shows "hits / needed", so progress is read without the flash colours.</summary>
    public Text? progressTxt;

    private Vector2 _dialHome;
    private float _shakePhase;
    private Func<float>? _getShake;
    private Action<float>? _setShake;
    private float _shownTurn = -1f, _shownTotal = -1f;
    private uint _shakeSeed = 0x9E3779B9u;
    private bool _shaken;

    private static readonly string[] s_counts = BuildCounts(32);

    protected override void Awake()
    {
        if (EngineObject.Alive(rotationImg)) _dialHome = rotationImg!.RectTransform.AnchoredPosition;
        _getShake = () => _shakePhase;
        _setShake = ApplyShake;
    }

    /// <summary>The panel's button: the first press starts the needle, later ones stop it.</summary>
    public void Select()
    {
        AudioManager.ins?.PLaySound(Constant.pickup);
        if (!isRun)
        {
            canSelect = true;
            if (EngineObject.Alive(animator)) animator!.Enabled = true;
            isRun = true;
            return;
        }
        if (canSelect) CheckNeedle();
    }

    public void CheckNeedle()
    {
        float a = EngineObject.Alive(needleTrans) ? needleTrans!.EulerAngles.Z : 0f;
        if (a > 180f) a -= 360f;
        value = a;
        if (minvalue <= a && a <= maxvalue)
        {
            StartCoroutine(SuccessFlash());
            currentTurn += 1f;
            return;
        }
        Error();
        if (EngineObject.Alive(animator)) animator!.Speed = 0f;
        canSelect = false;
    }

    /// <summary>The success flash without counting a hit.</summary>
    public void Success() => StartCoroutine(SuccessFlash());

    public void Error()
    {
        AudioManager.ins?.PLaySound(Constant.error);
        StartCoroutine(ErrorFlash());
    }

    public void CheckDone()
    {
        if (totalTurn > currentTurn) return;
        done.Invoke();
        AudioManager.ins?.PLaySound(Constant.lightturnon);
        GameObject.SetActive(false);
    }

    private IEnumerator SuccessFlash()
    {
        SetDial(successColor);
        yield return s_flash;
        CheckDone();
        SetDial(White);
    }

    private IEnumerator ErrorFlash()
    {
        SetDial(errorColor);
        StartShake();
        yield return s_flash;
        SetDial(White);
        yield return s_gap;
        SetDial(errorColor);
        yield return s_flash;
        SetDial(White);
        yield return s_settle;
        tween.Kill();
        ResetShake();
        if (EngineObject.Alive(animator)) animator!.Speed = 1f;
        canSelect = true;
    }

    protected override void OnEnable() => LayoutZone();

    /// <summary>Spreads the zone's dots over [<see cref="minvalue"/>, <see cref="maxvalue"/>] on the dial.</summary>
    public void LayoutZone()
    {
        int n = zoneDots.Count;
        for (int i = 0; i < n; i++)
        {
            var dot = zoneDots[i];
            if (dot is null) continue;
            float t = n > 1 ? i / (float)(n - 1) : 0.5f;
            float rad = (minvalue + (maxvalue - minvalue) * t) * (MathF.PI / 180f);
            dot.AnchoredPosition = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * zoneRadius;
        }
    }

    protected override void OnDisable()
    {
        // A panel closed mid-shake comes back at rest.
        if (tween.IsActive) tween.Kill();
        ResetShake();
    }

    protected override void LateUpdate()
    {
        if (needleDots.Count > 0 && EngineObject.Alive(needleTrans))
        {
            float rad = needleTrans!.EulerAngles.Z * (MathF.PI / 180f);
            var dir = new Vector2(-MathF.Sin(rad), MathF.Cos(rad));
            for (int i = 0; i < needleDots.Count; i++)
            {
                var dot = needleDots[i];
                if (dot is not null) dot.AnchoredPosition = dir * (needleStart + i * needleStep);
            }
        }
        if (EngineObject.Alive(progressTxt) && (_shownTurn != currentTurn || _shownTotal != totalTurn))
        {
            _shownTurn = currentTurn;
            _shownTotal = totalTurn;
            int hits = (int)Math.Clamp(currentTurn, 0f, s_counts.Length - 1), need = (int)Math.Clamp(totalTurn, 0f, s_counts.Length - 1);
            progressTxt!.Value = string.Concat(s_counts[hits], " / ", s_counts[need]);
        }
    }

    private void SetDial(Vector4 colour)
    {
        if (EngineObject.Alive(rotationImg)) rotationImg!.Color = colour;
    }

    private void StartShake()
    {
        if (!EngineObject.Alive(rotationImg)) return;
        if (tween.IsActive)
        {
            tween.Kill();
            rotationImg!.RectTransform.AnchoredPosition = _dialHome;
        }
        else _dialHome = rotationImg!.RectTransform.AnchoredPosition;
        _shaken = true;
        _shakePhase = 0f;
        tween = Tween.To(_getShake!, _setShake!, 1f, ShakeSeconds).SetEase(Ease.Linear);
    }

    // A step per vibrato tick, each in a direction turned up to the randomness away from the opposite of the last,
    // shrinking to nothing by the end.
    private void ApplyShake(float phase)
    {
        _shakePhase = phase;
        if (!EngineObject.Alive(rotationImg)) return;
        int step = Math.Min((int)(phase * ShakeVibrato), ShakeVibrato - 1);
        uint h = _shakeSeed ^ (uint)(step * 0x85EBCA6B);
        h ^= h >> 13; h *= 0xC2B2AE35; h ^= h >> 16;
        float jitter = ((h & 0xFFFF) / 65535f * 2f - 1f) * ShakeRandomness;
        float angle = (step * 180f + jitter) * (MathF.PI / 180f);
        float strength = ShakeAmplitude * (1f - phase);
        rotationImg!.RectTransform.AnchoredPosition = _dialHome + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * strength;
    }

    private void ResetShake()
    {
        if (!_shaken) return;
        _shaken = false;
        if (EngineObject.Alive(rotationImg)) rotationImg!.RectTransform.AnchoredPosition = _dialHome;
        _shakeSeed = _shakeSeed * 1664525u + 1013904223u;
    }

    private static string[] BuildCounts(int n)
    {
        var s = new string[n];
        for (int i = 0; i < n; i++) s[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }
}
