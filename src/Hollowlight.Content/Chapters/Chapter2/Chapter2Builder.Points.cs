using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;

namespace Hollowlight.Content.Chapters;

internal sealed partial class Chapter2Builder
{
    private static readonly Vector3 GateHeight = new(0f, 1.2f, 0f);

    // ----- the point manager's lists -----

    private void Points()
    {
        var points = _game.Points;
        // Targets the lock turns toward are measured from the feet: each stands one eye height below what is looked at.
        points.playerTarget.Add(Point("Target fuse box", V(-22f, 2.2f - EyeHeight, 17.9f), 0f));
        points.playerTarget.Add(Point("Target costume store", V(-26f, 0f, 13f), 0f));
        points.playerTarget.Add(Point("Target booth ledge", V(38.6f, 4f, 72.5f), 90f));
        var view = Point("Target door 1 view", V(24.5f, 3.0f, 101f), 0f);
        view.Rotation = Quaternions.Euler(7f, 6f, 0f);
        points.playerTarget.Add(view);
        points.playerTarget.Add(Point("Target lift panel", V(89f, 1.45f - EyeHeight, 143.6f), 0f));

        Vector3[] teleports =
        [
            V(0f, 1.4f, 3f), V(-21f, 1.4f, 14f), V(-17f, 1.6f, 22f), V(2f, 1.4f, 39f), V(14f, 1.4f, 40f), V(25f, 1.4f, 45f),
            V(25f, 1.6f, 64f), V(26f, 1.4f, 95f), V(45f, 1.4f, 90.2f), V(87.7f, 1.4f, 138f), V(40.7f, 5.4f, 71f),
        ];
        for (int i = 0; i < teleports.Length; i++) points.teleportPoint.Add(Point("Teleport" + i, teleports[i], 0f));
        points.teleportPoint[ReviveChapter2.ChaseTeleportPoint].Rotation = Quaternions.Euler(0f, -90f, 0f);

        points.respawnPoint.Add(Point("Respawn0 backstage", V(-1f, 0f, 4f), 0f));
        points.respawnPoint.Add(Point("Respawn1 bar", V(11f, 0f, 40f), 90f));
        points.respawnPoint.Add(Point("Respawn2 exit corridor", V(26f, 0f, 92f), 0f));
    }

    private const float EyeHeight = Hollowlight.Game.Players.PlayerRig.EyeHeight;

    private Transform Point(string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name, _game.Points.Transform);
        go.Transform.SetPositionAndRotation(at, Quaternions.Euler(0f, yaw, 0f));
        return go.Transform;
    }

    // ----- the checkpoint gates and what passing them does -----

    private void Gates()
    {
        var s = _script;
        var points = _game.Points;
        var g = new CheckPoint[19];
        g[0] = Gate(0, V(0f, 0f, 5f), 0f, V(4f, 2.4f, 0.6f));
        g[1] = Gate(1, V(-19f, 0f, 14.5f), -90f, V(3f, 2.4f, 0.6f));
        g[2] = Gate(2, V(-22.5f, 0f, 19.2f), 0f, V(3.4f, 2.4f, 0.6f));
        g[3] = Gate(3, V(-12f, 2.4f, 31f), 0f, V(1.6f, 2f, 0.6f));
        g[4] = Gate(4, V(-4f, 2.4f, 39.2f), 90f, V(1.6f, 2f, 0.6f));
        g[5] = Gate(5, V(6.8f, 0f, 40f), 90f, V(1.8f, 2.4f, 0.6f));
        g[6] = Gate(6, V(13f, 0f, 46.8f), 0f, V(1.8f, 2.4f, 0.6f));
        g[7] = Gate(7, V(12f, 0f, 31.2f), 180f, V(1.8f, 2.4f, 0.6f));
        g[8] = Gate(8, V(20f, 0f, 46.8f), 0f, V(1.8f, 2.4f, 0.6f));
        g[9] = Gate(9, V(5.4f, 0f, 40f), -90f, V(1.8f, 2.4f, 0.6f));
        g[10] = Gate(10, V(22.8f, 0.3f, 39f), 90f, V(4.2f, 2.4f, 0.6f));
        g[11] = Gate(11, V(34f, 0f, 73f), 90f, V(14f, 3f, 0.6f));
        g[12] = Gate(12, V(40.7f, 4f, 73f), 90f, V(1.8f, 2.2f, 0.6f));
        g[13] = Gate(13, V(26f, 0f, 93f), 0f, V(4f, 2.4f, 0.6f));
        g[14] = Gate(14, V(48f, 0f, 90.25f), 90f, V(2.5f, 2.4f, 0.6f));
        g[15] = Gate(15, V(59.7f, 0f, 97f), 0f, V(2.5f, 2.4f, 0.6f));
        g[16] = Gate(16, V(59.7f, 0f, 118f), 0f, V(2.5f, 2.4f, 0.6f));
        g[17] = Gate(17, V(84f, 0f, 127.7f), 90f, V(2.5f, 2.4f, 0.6f));
        g[18] = Gate(18, V(87.7f, 0f, 142.9f), 0f, V(3f, 2.4f, 0.6f));
        // The chapter's milestones in the analytics log: its start, every gate passed, every death, the end.
        var milestones = _game.Points.GameObject.AddComponent<ChapterMilestones>();
        milestones.chapter = 2;
        milestones.chapterManager = s;
        milestones.BindCheckpoints(points);

        g[0].done.AddListener(() => { s.SaveData(0); s.SetStep(1); });
        g[1].done.AddListener(() =>
        {
            s.SetStep(4);
            points.SetTeleportPoint(1);
            // The Doctor leaves the infirmary by a way of his own: he waits at the end of the ride's exit.
            _surgeon.SetPosition(1);
            _surgeon.GameObject.SetActive(false);
        });
        g[2].done.AddListener(() => { s.SetStep(9); points.SetTeleportPoint(2); });
        g[3].done.AddListener(() =>
        {
            s.GoToDuct();
            s.SetStep(12);
            // The jester knows a shorter way: he is behind the bar's counter when the player drops out of the vent.
            _jester.SetPosition(0);
        });
        g[4].done.AddListener(() => { s.SetStep(13); points.SetTeleportPoint(3); });
        // The cups come after step 14 has run, so the hint that collects them is the offer left standing (the step's
        // own offer would replace it).
        g[5].done.AddListener(() => { s.SaveData(1); s.SetStep(14); s.Invoke(nameof(Chapter2.GetCup), 0f); s.GoToBar(); points.SetTeleportPoint(4); });

        // The cup rooms: each gate wakes with the cups and lights its room's work lamp over the cup.
        Vector3[] lampAt = [default, default, default, default, default, default, V(14.5f, 2.6f, 49.8f), V(12f, 2.6f, 28.8f), V(20f, 2.6f, 48.6f), V(3.5f, 3.4f, 42.6f)];
        string[] roomOf = ["", "", "", "", "", "", "Cloakroom", "Cellar", "StageBox", "Kitchen"];
        for (int i = 6; i <= 9; i++)
        {
            var lamp = Lamp(Room(roomOf[i]), "Work lamp", lampAt[i], Palette.SodiumWarm, 1.1f, 5f, _level.NewBakeGroup());
            lamp.Enabled = false;
            _cupLamps[i] = lamp;
            g[i].done.AddListener(() => lamp.Enabled = true);
            g[i].GameObject.SetActive(false);
        }

        g[10].enter.AddListener(() => { s.GoOutBar(); points.SetTeleportPoint(5); });
        g[10].exit.AddListener(() => { s.GoToBar(); points.SetTeleportPoint(4); });
        g[11].done.AddListener(() => points.SetTeleportPoint(6));
        g[12].done.AddListener(() => { s.SetStep(35); points.SetTeleportPoint(ReviveChapter2.ChaseTeleportPoint); });
        g[13].done.AddListener(() => { s.SaveData(2); s.SetStep(37); points.SetTeleportPoint(7); });
        g[14].done.AddListener(() => { s.SetStep(42); points.SetTeleportPoint(8); });
        g[15].done.AddListener(() => s.SetStep(43));
        g[16].done.AddListener(() => s.SetStep(44));
        g[17].done.AddListener(() => s.SetStep(45));
        g[18].done.AddListener(() => { s.SetStep(46); milestones.Completed(); _doors[7]!.CloseDoor(); points.SetTeleportPoint(9); });
    }

    /// <summary>A one-way gate across a passage, its forward side toward <paramref name="yaw"/>.</summary>
    private CheckPoint Gate(int index, Vector3 floorCentre, float yaw, Vector3 size)
    {
        var go = new GameObject("CheckPoint" + index, _game.Points.Transform);
        go.Transform.SetPositionAndRotation(floorCentre + new Vector3(0f, size.Y * 0.5f, 0f), Quaternions.Euler(0f, yaw, 0f));
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var gate = go.AddComponent<CheckPoint>();
        _game.Points.checkPoint.Add(go);
        return gate;
    }
}
