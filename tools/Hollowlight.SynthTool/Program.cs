using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;

// Renders the generated sound effects to WAV files for listening and for checking with sox, plus a short scene
// mix through the whole engine path (sources, 3D, groups, mixer, WAV sink):
//   dotnet run --project tools/Hollowlight.SynthTool -c Release -- OUTDIR
// Renders the game's sounds and music and encodes them as OGG (oggenc -q 2) into the content's Audio folder:
//   dotnet run --project tools/Hollowlight.SynthTool -c Release -- --game src/Hollowlight.Content/Audio [--wav] [--only Music/]
if (args.Length >= 2 && args[0] == "--game")
{
    int only = Array.IndexOf(args, "--only");
    return Hollowlight.SynthTool.GameRender.Run(args[1], wavOnly: args.Contains("--wav"), only: only > 0 && only + 1 < args.Length ? args[only + 1] : null);
}
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Hollowlight.SynthTool OUTDIR   (writes door_creak, click, pickup_chime, low_drone and scene_mix .wav)");
    return 2;
}
var dir = args[0];
foreach (var path in SoundEffects.WriteAll(dir))
{
    var clip = AudioClip.Load(path);
    if (clip is null) { Console.Error.WriteLine($"{path}: could not be read back"); return 1; }
    Console.WriteLine($"{Path.GetFileName(path),-18} {clip.Length,6:0.000} s  {clip.Channels} ch  {SoundLevels.Measure(clip.Samples)}");
}

// Six seconds of a room: the drone on the ambience group, a door creaking on the left that the listener turns
// towards, clicks, and a chime at the end.
var mixPath = Path.Combine(dir, "scene_mix.wav");
using (var engine = new GameEngine())
using (var audio = AudioSystem.Install(engine, AudioSinks.WavFile(mixPath)))
{
    var listener = new GameObject("Ears").AddComponent<AudioListener>();
    AudioSource Add(string name, AudioClip clip, Vector3 at, string group, bool loop, float blend)
    {
        engine.BeginBuild();
        var go = new GameObject(name);
        go.Transform.Position = at;
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.PlayOnAwake = false;
        s.SpatialBlend = blend;
        s.MinDistance = 1.5f;
        s.Output = audio.Mixer.FindGroup(group);
        engine.EndBuild();
        return s;
    }
    var drone = Add("Drone", SoundEffects.LowDrone(), Vector3.Zero, "Ambience", true, 0f);
    var door = Add("Door", SoundEffects.DoorCreak(), new Vector3(-3f, 0f, 1f), "SFX", false, 1f);
    var ui = Add("UI", SoundEffects.Click(), Vector3.Zero, "UI", false, 0f);
    var chime = SoundEffects.PickupChime();
    audio.Mixer.FindGroup("Ambience")!.VolumeDb = -6f;
    drone.Play();
    for (int f = 0; f < 360; f++)
    {
        if (f == 30) door.Play();
        if (f >= 30 && f < 120) listener.Transform.Rotation = Quaternions.Euler(0f, -90f * (f - 30) / 90f, 0f);
        if (f is 150 or 170 or 190) ui.PlayOneShot(ui.Clip, 0.8f);
        if (f == 240) ui.PlayOneShot(chime);
        engine.Tick(1f / 60f);
    }
}
var mix = AudioClip.Load(mixPath);
if (mix is null) { Console.Error.WriteLine($"{mixPath}: could not be read back"); return 1; }
Console.WriteLine($"{"scene_mix.wav",-18} {mix.Length,6:0.000} s  {mix.Channels} ch  {SoundLevels.Measure(mix.Samples)}");
return 0;
