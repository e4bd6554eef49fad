using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Players;

/// <summary>
/// Finds what the view centre rests on: a ray from the player's camera against the crosshair mask. A hit on the
/// "Item" layer makes the collider's parent the current item and shows the pick-up button. The marker (this
/// object) sits on the hit surface, or far ahead when nothing is in reach; guns aim at it.
/// </summary>
public class Crosshair : Behaviour, Hollowlight.Game.Items.IItemPointer
{
    /// <summary>Where the marker goes when the ray finds nothing, metres along the ray.</summary>
    public const float FarDistance = 30f;

    public static Crosshair? ins;

    /// <summary>The last item the ray found; kept when the ray leaves it.</summary>
    public GameObject? Item;

    GameObject? Hollowlight.Game.Items.IItemPointer.CurrentItem => Item;

    // The item whose accent is lit because the crosshair rests on it now.
    private Hollowlight.Game.Items.Item? _lit;

    public Camera? _camera;

    /// <summary>Reach of the ray, metres.</summary>
    public float maxdis = 5f;

    /// <summary>The last hit, valid while <see cref="HasHit"/>.</summary>
    public RaycastHit hit;

    public bool HasHit { get; private set; }

    private int _itemLayer = -1;
    private bool _reportedNoCamera;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    protected override void Awake()
    {
        ins = this;
        _log = GameLog.For<Crosshair>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(ins, this)) ins = null;
    }

    protected override void Update()
    {
        var cam = _camera;
        if (cam is null || cam.IsDestroyed)
        {
            if (!_reportedNoCamera) _log.LogError("The crosshair has no camera; nothing can be picked up.");
            _reportedNoCamera = true;
            return;
        }
        if (_itemLayer < 0) _itemLayer = GameEngine.Current.Layers.NameToLayer(Constant.Item);
        var ct = cam.Transform;
        var origin = ct.Position;
        var dir = ct.Forward;
        var registry = GameManager.ins;
        int mask = registry is { IsDestroyed: false } ? registry.layerData.Crosshair.Value : LayerMask.Everything.Value;
        var controls = UIManager.ins?.inputControl;
        HasHit = Physics.Raycast(origin, dir, out hit, maxdis, mask);
        if (HasHit)
        {
            Transform.Position = hit.Point;
            bool isItem = _itemLayer >= 0 && hit.Collider.GameObject.Layer == _itemLayer;
            if (isItem) Item = hit.Collider.Transform.Parent?.GameObject;
            controls?.OnPickUp(isItem);
            Light(isItem ? Item?.GetComponent<Hollowlight.Game.Items.Item>() : null);
        }
        else
        {
            controls?.OnPickUp(false);
            Transform.Position = origin + dir * FarDistance;
            Light(null);
        }
    }

    private void Light(Hollowlight.Game.Items.Item? under)
    {
        if (ReferenceEquals(under, _lit)) return;
        if (EngineObject.Alive(_lit)) _lit!.SetHighlighted(false);
        _lit = under;
        _lit?.SetHighlighted(true);
    }
}
