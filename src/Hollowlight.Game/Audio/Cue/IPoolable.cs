namespace Bemla;

/// <summary>A component that lets a <see cref="TemplatePool"/> know when its object can be handed out again.</summary>
public interface IPoolable
{
    TemplatePool? pool { get; set; }
    bool IsFree();
}
