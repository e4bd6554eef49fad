using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Checks;

/// <summary>
/// A known sound for checking the audio path end to end: a steady sine at <see cref="ToneHz"/>, looping, not
/// placed in the world, in front of a camera looking at one lit box.
/// </summary>
public static class AudioCheckScene
{
    public const string Name = "AudioCheck";
    public const float ToneHz = 440f;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 1f, -3f);
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(0f, 1f, 0f);
        box.Mesh = Mesh.CreateCube();
        box.Material = new Material("Box") { BaseColor = Rgba.FromHex("#808890") };
        var light = new GameObject("Light").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Transform.Position = new Vector3(1f, 3f, -2f);
        light.Range = 10f;

        // One second of sine: a whole number of cycles, so the loop has no seam.
        const int rate = 48000;
        var samples = new float[rate];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * ToneHz * i / rate);
        var source = new GameObject("Tone").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromSamples("tone_440", samples, 1, rate);
        source.Loop = true;
    }
}
