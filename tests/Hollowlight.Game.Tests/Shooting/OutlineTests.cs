/*
 * Tests the outlines on figures and on the rifle. HighLightMonster on the range reaches the whole
 * monster pool, HighLigh acts on one figure, and the rifle's rim follows the crosshair. The tests
 * read the result from the Outline flag of the mesh renderers, including those on inactive
 * objects, because hidden pool members have to be checked too.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Shooting;

[Collection(Registries.Name)]
public sealed class OutlineTests
{
    /// <summary>
    /// Not the opposite of Plain: a figure with only some of its parts outlined fails both checks.
    /// </summary>
    private static bool Outlined(TargetShooting t) => t.GetComponentsInChildren<MeshRenderer>(true).All(r => r.Outline);
    private static bool Plain(TargetShooting t) => t.GetComponentsInChildren<MeshRenderer>(true).All(r => !r.Outline);

    [Fact]
    public void The_hint_outlines_every_monster_those_made_later_too_and_never_a_human()
    {
        using var f = new ShootingFixture(new Wave(20, 1, 2), new Wave(20, 2, 4));
        f.Range.PrepareTarget();
        Assert.All(f.Range.monsterTargetPool, t => Assert.True(Plain(t)));

        f.Range.HighLightMonster(true);
        Assert.All(f.Range.monsterTargetPool, t => Assert.True(Outlined(t)));
        // Clears the first wave. The second needs four monsters, so two are made while the hint is
        // already on and must come up outlined.
        f.Hit(f.StandingMonster());
        f.Hit(f.StandingMonster());
        Assert.Equal(4, f.Range.monsterTargetPool.Count);
        Assert.All(f.Range.monsterTargetPool, t => Assert.True(Outlined(t)));
        Assert.All(f.Range.humanTargetPool, t => Assert.True(Plain(t)));
        Assert.All(f.Range.monsterTargetPool, t => Assert.Equal(ShootingVisuals.MonsterOutline, t.GetComponentInChildren<MeshRenderer>()!.OutlineColor));

        f.Range.HighLightMonster(false);
        Assert.All(f.Range.monsterTargetPool, t => Assert.True(Plain(t)));
    }

    [Fact]
    public void A_hidden_target_drops_its_outline_and_gets_it_back_when_it_stands_again()
    {
        using var f = new ShootingFixture(new Wave(20, 0, 2), new Wave(20, 0, 1));
        f.Range.PrepareTarget();
        var monster = f.StandingMonster();
        // Set on this one figure and not through the range, so the outline that returns later must
        // come from the figure's own remembered state.
        monster.HighLigh(true);
        f.Hit(monster);
        Assert.False(monster.GameObject.ActiveSelf);
        Assert.True(Plain(monster));
        // Ends the first wave. The second needs a single monster and takes the first in the pool,
        // which is the figure hit before.
        f.Hit(f.StandingMonster());
        Assert.Same(monster, f.StandingMonster());
        Assert.True(Outlined(monster));
    }

    [Fact]
    public void A_target_without_an_outline_ignores_the_hint()
    {
        using var f = new ShootingFixture(new Wave(20, 0, 1));
        f.Range.PrepareTarget();
        var monster = f.StandingMonster();
        EngineObject.Destroy(monster.highlightEffect!);
        f.Frames(1);
        // The hint is given both directly and through the range. Neither call may throw or outline
        // anything once the effect is gone.
        monster.HighLigh(true);
        f.Range.HighLightMonster(true);
        Assert.True(Plain(monster));
    }

    [Fact]
    public void The_rifle_shows_a_cyan_rim_only_while_the_crosshair_rests_on_it()
    {
        using var f = new ShootingFixture(new Wave(20, 0, 1));
        var model = f.Gun.Transform.Find(ShootingVisuals.RifleModelPath)!.GameObject;
        // A local function, so the renderers are read again at each call and not captured once.
        bool Rimmed() => model.GetComponentsInChildren<MeshRenderer>(true).All(r => r.Outline);
        Assert.False(Rimmed());
        f.AimAt(f.Gun.Transform.Position);
        Assert.True(Rimmed());
        Assert.Equal(Rgba.FromHex("#5ff0ff"), model.GetComponentInChildren<MeshRenderer>()!.OutlineColor);
        f.AimAt(new Vector3(0f, 2.5f, ShootingFixture.WallZ));
        // Stricter than a negated Rimmed(), which would already pass with a single part dark: no
        // part may keep its rim.
        Assert.DoesNotContain(model.GetComponentsInChildren<MeshRenderer>(true), r => r.Outline);
    }
}
