using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Content.Sandbox;

/// <summary>Travels between two points with eased ends and a pause at each, forever (a stand-in for a tween).</summary>
public sealed class MovingPlatform : Behaviour
{
    public Vector3 From;
    public Vector3 To;
    public float TravelSeconds = 4f;
    public float PauseSeconds = 1.5f;

    private float _t;

    protected override void Update()
    {
        _t += GameEngine.Current.Time.DeltaTime;
        float cycle = 2f * (TravelSeconds + PauseSeconds);
        float p = _t % cycle;
        float k;
        if (p < PauseSeconds) k = 0f;
        else if (p < PauseSeconds + TravelSeconds) k = (p - PauseSeconds) / TravelSeconds;
        else if (p < 2f * PauseSeconds + TravelSeconds) k = 1f;
        else k = 1f - (p - 2f * PauseSeconds - TravelSeconds) / TravelSeconds;
        k = k * k * (3f - 2f * k);
        Transform.Position = Vector3.Lerp(From, To, k);
    }
}
