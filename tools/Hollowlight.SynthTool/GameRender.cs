using System.Diagnostics;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;

namespace Hollowlight.SynthTool;

/// <summary>Writes every game sound under an Audio folder as OGG Vorbis (or WAV) and prints its levels as decoded back.</summary>
internal static class GameRender
{
    /// <summary>Renders every sound (or those whose path starts with <paramref name="only"/>) into <paramref name="audioDir"/>.</summary>
    public static int Run(string audioDir, bool wavOnly, string? only = null)
    {
        string temp = Path.Combine(Path.GetTempPath(), "hollowlight-synth-" + Environment.ProcessId);
        Directory.CreateDirectory(temp);
        int failures = 0;
        try
        {
            foreach (var (rel, rendered) in GameSounds.All())
            {
                if (only is not null && !rel.StartsWith(only, StringComparison.Ordinal)) continue;
                var clip = rendered;
                string target = Path.Combine(audioDir, rel + (wavOnly ? ".wav" : ".ogg"));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                string wav = wavOnly ? target : Path.Combine(temp, Path.GetFileName(rel) + ".wav");
                AudioClip? back = null;
                // Vorbis at low bit rates overshoots sharp highs; when the decoded peak passes the limit, turn the
                // sound down by the overshoot and encode again.
                for (int attempt = 0; attempt < 4; attempt++)
                {
                    WavCodec.Write(wav, clip);
                    if (!wavOnly && !Encode(wav, target)) break;
                    back = AudioClip.Load(target);
                    if (back is null || wavOnly) break;
                    var decoded = SoundLevels.Measure(back.Samples);
                    if (decoded.PeakDb <= PeakLimitDb) break;
                    clip = Scaled(clip, PeakLimitDb - 0.3f - decoded.PeakDb);
                }
                if (back is null)
                {
                    Console.Error.WriteLine($"{target}: not written or could not be read back");
                    failures++;
                    continue;
                }
                var lv = SoundLevels.Measure(back.Samples);
                long bytes = new FileInfo(target).Length;
                Console.WriteLine($"{rel,-34} {back.Length,6:0.00} s {back.Channels} ch {bytes / 1024.0,6:0.0} KB  {lv}");
            }
        }
        finally
        {
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The highest decoded peak accepted.</summary>
    private const float PeakLimitDb = -1.2f;

    private static AudioClip Scaled(AudioClip clip, float db)
    {
        // Dividing by 20 converts decibels to an amplitude factor: -6 dB gives about 0.5.
        float g = MathF.Pow(10f, db / 20f);
        var s = clip.Samples.ToArray();
        for (int i = 0; i < s.Length; i++) s[i] *= g;
        return AudioClip.FromSamples(clip.Name, s, clip.Channels, clip.Frequency);
    }

    // Arguments go to the encoder as a list: nothing here passes through a shell.
    private static bool Encode(string wav, string ogg)
    {
        var psi = new ProcessStartInfo("oggenc") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-Q", "-q", "2", "-o", ogg, wav }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // Both pipes are drained before the wait, because a child blocked on a full pipe would
            // not exit.
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0) return true;
            Console.Error.WriteLine($"oggenc failed on {wav}: {err}");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Console.Error.WriteLine($"oggenc could not be started ({ex.Message}); install vorbis-tools or pass --wav");
        }
        return false;
    }
}
