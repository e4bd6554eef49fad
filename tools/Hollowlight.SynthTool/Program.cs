using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;

// Renders the generated sound effects to WAV files for listening and for checking with sox:
//   dotnet run --project tools/Hollowlight.SynthTool -c Release -- OUTDIR
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Hollowlight.SynthTool OUTDIR   (writes door_creak, click, pickup_chime, low_drone .wav)");
    return 2;
}
foreach (var path in SoundEffects.WriteAll(args[0]))
{
    var clip = AudioClip.Load(path);
    if (clip is null) { Console.Error.WriteLine($"{path}: could not be read back"); return 1; }
    Console.WriteLine($"{Path.GetFileName(path),-18} {clip.Length,6:0.000} s  {clip.Channels} ch  {SoundLevels.Measure(clip.Samples)}");
}
return 0;
