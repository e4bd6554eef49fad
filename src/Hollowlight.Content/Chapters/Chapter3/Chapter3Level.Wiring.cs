using System.Numerics;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Chapters;

// The cast (the jester, the hanging figure, the waking), the script with its points, revives and hints, the
// level's reactions to the script's steps, and the one bake of the walkable area.
public static partial class Chapter3Level
{
    private static void BuildCast(Chapter3Parts parts)
    {
        var level = parts.Level;
        var engine = GameEngine.Current;
        engine.BeginBuild();
        try
        {
            var data = parts.Game.Sounds.Data;
            var steps = data.Find("monster_step");
            var sounds = new CreatureSounds(steps?.clips ?? [], null, steps?.mixer);
            var sump = parts.Room("Sump");
            var jesterStart = sump.Frame.ToWorld(2.9f, 0f, 0.4f);
            var jester = CreatureKit.Jester("Jester", jesterStart, sump.Frame.Yaw - 90f, level.Root.Transform, sounds);
            for (int i = 0; i < 8; i++) jester.targetTransforms.Add(level.Anchor(JesterPoint(i)).Transform);
            jester.targetTransforms.Add(level.Anchor("C3.JesterBackstage").Transform);
            jester.speed = 2.6f;
            parts.Jester = jester;

            var hang = level.Anchor("C3.AlienHang");
            var alien = CreatureKit.Alien("Hanging figure", hang.Position, hang.Yaw, level.Root.Transform, sounds);
            // Mai: what is left of her yellow raincoat hangs on the pale thing she became, torn short, its hood down.
            var raincoat = new Material("Mai's raincoat") { BaseColor = Rgba.FromHex("#e8b418"), Roughness = 0.45f };
            if (alien.Transform.Find("Body") is { } body)
            {
                Piece(body, "Raincoat", Cylinder, raincoat, new Vector3(0f, 0.28f, 0f), new Vector3(0.5f, 0.62f, 0.44f));
                Piece(body, "Raincoat hem", Cylinder, raincoat, new Vector3(0.04f, -0.02f, 0.02f), new Vector3(0.56f, 0.1f, 0.5f), Quaternions.Euler(0f, 0f, 8f));
                Piece(body, "Raincoat hood", Sphere, raincoat, new Vector3(0f, 0.62f, -0.18f), new Vector3(0.34f, 0.22f, 0.26f));
                // Her eyes still glow, but throw no light: the creature's green lamp before her face lit the coat and
                // the raised arms green, and she read as one of the labs' green things rather than Mai.
                if (body.Find("Head/Eye glow")?.GameObject.GetComponent<Light>() is { } eyes) eyes.Enabled = false;
            }
            alien.GameObject.SetActive(false);
            parts.Alien = alien;

            // The waking: a black card just in front of the eye for the blinks, the timeline holding the body where it landed.
            var rig = parts.Game.Rig;
            var blackout = new GameObject("Blackout", rig.Eye.Transform);
            blackout.Transform.LocalPosition = new Vector3(0f, 0f, 0.12f);
            blackout.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
            blackout.Transform.LocalScale = new Vector3(0.6f, 0.4f, 1f);
            var card = blackout.AddComponent<MeshRenderer>();
            card.Mesh = Quad;
            card.Material = new Material("Blackout") { BaseColor = Rgba.Black, Unlit = true };
            card.CastShadows = false;
            var landing = level.Anchor("C3.Landing");
            var director = new GameObject("Waking", level.Root.Transform).AddComponent<TimelinePlayer>();
            Chapter3Waking.Build(director, rig.Player.Transform, rig.Eye.Transform, blackout, landing.Position, landing.Yaw);
            parts.Waking = director;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    private static void BuildScript(Chapter3Parts parts)
    {
        var game = parts.Game;
        var level = parts.Level;
        var points = game.Points;
        for (int i = 0; i < 3; i++) points.playerTarget.Add(level.Anchor(PlayerTarget(i)).Transform);
        points.respawnPoint.Add(game.Start.Transform);
        for (int i = 1; i < 5; i++) points.respawnPoint.Add(level.Anchor(Respawn(i)).Transform);
        for (int i = 0; i < parts.CheckPoints.Length; i++)
            if (parts.CheckPoints[i] is { } gate) points.checkPoint.Add(gate);

        var revive = points.GameObject.AddComponent<ReviveChapter3>();
        revive.pointManager = points;
        var hints = points.GameObject.AddComponent<PopUpChapter3>();
        hints.Enabled = false;
        hints.itemObject = parts.Registry;
        hints.sprites.AddRange(Hollowlight.Content.Art.HintPictures.Register(GameEngine.Current, 3, HintViews, GameEngine.Current.CreateLogger("Chapter3")));
        var script = game.AddScript<Chapter3>();
        script.reviveManager = revive;
        script.popUpChapter = hints;
        script.objectChapter = parts.Registry;
        script.jesterControl = parts.Jester;
        script.alienControl = parts.Alien;
        script.playableDirectorl = parts.Waking;
        revive.chapter3 = script;
        hints.chapter3 = script;
        revive.dockReset.AddListener(() =>
        {
            foreach (var reset in parts.DockReset) reset();
        });
        parts.Script = script;
        parts.Revive = revive;
        parts.Hints = hints;

        // The fire and leave buttons, shown while a gun is held.
        var controls = ShootingHud.Build(game.Hud.Controls.Transform, game.Hud.KeyLabels, parts.Registry.gun, script.LeaveGun);
        controls.Panel.SetActive(false);
        var view = points.GameObject.AddComponent<GunControlsView>();
        view.chapter = script;
        view.controls = controls;

        // What the level does as the script moves on.
        var watch = points.GameObject.AddComponent<StepWatch>();
        watch.chapter = script;
        parts.Watch = watch;
        var card = parts.Piece<Hollowlight.Game.Items.Key>("Card");
        var barrier = parts.Piece<Transform>("RideBarrier").GameObject;
        watch.At(8, () => barrier.SetActive(false));
        watch.At(13, () => parts.Jester?.SetPosition(JesterBackstage));
        watch.At(19, () => card.GameObject.SetActive(true));
        // The end of the game: the completion screen over the climbing lift, then the ending with the credits.
        var ending = Chapter3Ending.Install(game.Hud);
        watch.At(24, ending.ShowRise);
        // The fuse box is armed from the start; the winch waits for the fuses.
        parts.Piece<Hollowlight.Game.Items.CardLock>("FuseBox").OnActive(true);
    }

    /// <summary>The hint offers' pictures: 0 the fuse box, 1 the stair (the sprint), 2 the dock's light, 3 the planks, 4 the bulbs, 5 the gallery, 6 the clamps.</summary>
    public const int HintViews = 7;

    // Where each hint picture looks from (rendered by --render-hints 3), and the scene it shows.
    private static void BuildHintViews(Chapter3Parts parts)
    {
        View(parts.Room("PumpGallery"), Hollowlight.Content.Art.HintPictures.Anchor(0), new Vector3(0.3f, 1.6f, 1.6f), -4f, 6f);
        View(parts.Room("Stair"), Hollowlight.Content.Art.HintPictures.Anchor(1), new Vector3(0f, 1.5f, -6.6f), 0f, -14f);
        View(parts.Room("Canal"), Hollowlight.Content.Art.HintPictures.Anchor(2), new Vector3(-2.4f, 1.8f, -19.4f), 6f, 4f);
        View(parts.Room("Scaffold"), Hollowlight.Content.Art.HintPictures.Anchor(3), new Vector3(-0.8f, ShaftEntry + 1.7f, -6.6f), 38f, -12f);
        View(parts.Room("BulbCorridor"), Hollowlight.Content.Art.HintPictures.Anchor(4), new Vector3(0f, 1.6f, -9.2f), 0f, -3f);
        View(parts.Room("Midway"), Hollowlight.Content.Art.HintPictures.Anchor(5), new Vector3(-1.2f, 1.5f, StandsZ - 5.5f), 8f, 4f);
        View(parts.Room("Cage"), Hollowlight.Content.Art.HintPictures.Anchor(6), new Vector3(2.6f, 2.1f, -6.6f), -18f, 8f);
        var stage = parts.Level.Root.AddComponent<Hollowlight.Content.Art.HintStage>();
        // The gallery's first wave up with the monsters outlined, as the hint gives them.
        stage.before[5] = () =>
        {
            parts.Registry.shootingRange?.PrepareTarget();
            parts.Registry.shootingRange?.HighLightMonster(true);
        };
        // The figure in its clamps, every beam on its clamp.
        stage.before[6] = () =>
        {
            parts.Alien?.GameObject.SetActive(true);
            parts.Alien?.animator?.Play(Hollowlight.Game.Core.Constant.Hang);
            for (int i = 0; i < parts.Registry.laserGuns.Count && i < parts.Receivers.Count; i++)
            {
                parts.Registry.laserGuns[i].OnActive(true);
                parts.Registry.laserGuns[i].Transform.LookAt(parts.Receivers[i].Transform.Position);
            }
        };
    }

    // One bake for the whole wing: the rooms' solid boxes, the jester's own ways and the canal's water (the boat's).
    private static void BuildNav(Chapter3Parts parts)
    {
        foreach (var room in parts.Level.Rooms) parts.Nav.roots.Add(room.Root);
        NavWorld.Of(GameEngine.Current).BakeFromScene(new NavBuildSettings { AgentRadius = 0.35f, CellSize = 0.25f });
    }
}
