/*
 * Checks that an NPC's footfalls follow the ground it covers and that its steps raise a caption
 * when the sound carries far enough. Both tests spawn a walker with one waypoint 60 m off, then
 * attach an AudioSource and an NpcFootsteps between BeginBuild and EndBuild, so the fields are set
 * before the build closes. Time advances through Run, so a count read between two runs stands
 * still.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Npc;

[Collection(Registries.Name)]
public sealed class FootstepTests
{
    [Theory]
    // run, seconds of travel, footfalls expected (one at the first stride, then one per 1.5 m)
    [InlineData(false, 3f, 10, 11)]
    [InlineData(true, 2f, 10, 11)]
    public void Footfalls_follow_the_ground_covered_and_stop_with_the_character(bool run, float seconds, int min, int max)
    {
        using var w = new NpcWorld(new Vector3(25f, 0f, -25f));
        AudioSystem.Install(w.Engine);
        var npc = w.Spawn<NpcControl>(new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 40f));
        npc.speed = 5f;
        npc.speedRun = 7.5f;
        w.Engine.BeginBuild();
        var source = npc.GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        var feet = npc.GameObject.AddComponent<NpcFootsteps>();
        feet.agent = npc.agent;
        feet.steps = source;
        feet.strideLength = 1.5f;
        feet.stepClips = [AudioClip.FromSamples("step", new float[2400], 1, 48000)];
        w.Engine.EndBuild();
        w.Run(1f);
        Assert.Equal(0, feet.Steps);

        npc.isRun = run;
        npc.MoveToTarget(0, false);
        w.Run(seconds);
        // 15 m either way: 5 m/s for 3 s or 7.5 m/s for 2 s, less the start-up.
        Assert.InRange(feet.Steps, min - 1, max);
        npc.SetPosition(0);
        int atStop = feet.Steps;
        w.Run(1f);
        Assert.Equal(atStop, feet.Steps);
    }

    [Theory]
    // how far the steps carry, captions expected on screen
    [InlineData(100f, 1)]
    [InlineData(5f, 0)]
    public void A_threat_s_steps_are_captioned_only_within_earshot(float audibleRange, int expected)
    {
        using var w = new NpcWorld(new Vector3(25f, 0f, -25f));
        AudioSystem.Install(w.Engine);
        var npc = w.Spawn<NpcControl>(new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 40f));
        w.Engine.BeginBuild();
        var source = npc.GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // The player stands 25 m to the side of the route, so a range of 100 reaches it and a
        // range of 5 does not.
        source.MaxDistance = audibleRange;
        var feet = npc.GameObject.AddComponent<NpcFootsteps>();
        feet.agent = npc.agent;
        feet.steps = source;
        feet.caption = "[heavy footsteps]";
        feet.stepClips = [AudioClip.FromSamples("step", new float[2400], 1, 48000)];
        w.Engine.EndBuild();
        npc.MoveToTarget(0, false);
        w.Run(2f);

        // Without this check, a walker that never stepped would pass the case that expects no
        // caption.
        Assert.True(feet.Steps > 0);
        var captions = Hollowlight.Game.UI.Captions.Of(w.Engine);
        Assert.Equal(expected, captions.Count);
        if (expected > 0) Assert.Equal("[heavy footsteps]", captions[0].Text);
    }
}
