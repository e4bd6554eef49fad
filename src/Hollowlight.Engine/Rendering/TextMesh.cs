namespace Hollowlight.Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text in the world (notes, signs, room numbers) in the object's XY plane, readable from the side its
/// forward points away from (like a quad facing -Z). Lit by the scene's lights unless <see cref="Unlit"/>.
/// </summary>
public sealed class TextMesh : Behaviour
{
    internal int _slot = -1;
    private RenderWorld? _world;
    private string _text = string.Empty;
    private float _size = 0.1f;
    private Rgba _color = new(0.1f, 0.08f, 0.07f);
    private TextAlignment _alignment = TextAlignment.Left;

    public string Text { get => _text; set { value ??= string.Empty; if (value != _text) { _text = value; Version++; } } }

    /// <summary>World height of one line.</summary>
    public float CharacterSize { get => _size; set { if (value != _size) { _size = MathF.Max(0.001f, value); Version++; } } }

    public Rgba Color { get => _color; set { if (value != _color) { _color = value; Version++; } } }

    public TextAlignment Alignment { get => _alignment; set { if (value != _alignment) { _alignment = value; Version++; } } }

    /// <summary>Glows at full colour instead of taking the scene's lighting (neon, screens).</summary>
    public bool Unlit { get; set; }

    /// <summary>Bumped on every change of text, size, colour or alignment; the renderer redraws its cached image when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's cached image of the text.</summary>
    public object? RendererData { get; set; }

    protected override void OnEnable()
    {
        _world ??= RenderWorld.For(GameEngine.Current);
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}
