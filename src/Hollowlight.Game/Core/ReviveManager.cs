using System.Globalization;
using Hollowlight.Engine;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

using Hollowlight.Game.Players;

/// <summary>
/// A chapter's revive handler. The death panel's revive button asks for a rewarded video; when the ads manager
/// calls back (whatever its result flag) the player is alive again and the routine "Revive" + respawn index runs on
/// the next invoke pass. Each chapter derives its own handler with one public parameterless routine per respawn
/// point; every routine resets its stretch of the chapter and ends with <see cref="RespawnPlayer"/>.
/// </summary>
/// <remarks>
/// With no video ready the ads manager never calls back: nothing happens, and the death panel stays for another
/// try. A respawn index the handler has no routine for clears the death flag and nothing else (logged).
/// </remarks>
public class ReviveManager : Behaviour
{
    /// <summary>The music track the revive starts.</summary>
    public const int ReviveMusicTrack = 0;

    /// <summary>The respawn index of the revive in progress.</summary>
    public int index;

    /// <summary>The chapter's points; <see cref="PointManager.ins"/> when not set.</summary>
    public PointManager? pointManager;

    private static readonly string?[] s_reviveNames = new string?[32];
    private Action<bool>? _onRewarded;
    private ILogger? _logger;

    // Fetched on first use, so a derived class that overrides Awake still reports its problems.
    private ILogger Log => _logger ??= GameLog.For(GetType().Name);

    /// <summary>Starts a revive: the revive music, then a rewarded video whose answer revives the player.</summary>
    public virtual void RespawmManager()
    {
        HudAudio.Current.PlayMusic(ReviveMusicTrack, 1f);
        var ads = Advertising.Current;
        if (ads is null)
        {
            Log.LogInformation("No ads manager; the revive video cannot be shown and the player stays dead.");
            return;
        }
        ads.ShowRewarded(_onRewarded ??= OnRewarded);
    }

    /// <summary>
    /// Story mode's revive: the revive music and the very answer a video would bring, without the video, so the
    /// routine of the current respawn point resets the chapter exactly as a paid revive does.
    /// </summary>
    public void ReviveWithoutVideo()
    {
        HudAudio.Current.PlayMusic(ReviveMusicTrack, 1f);
        OnRewarded(true);
    }

    // The result flag is ignored on purpose: a video closed before its reward still revives.
    private void OnRewarded(bool rewarded)
    {
        var player = Player.ins;
        if (EngineObject.Alive(player)) player!.isDie = false;
        else Log.LogError("A revive was granted but there is no player to revive.");
        var points = Points();
        index = points is not null ? points.indexRespawnPoint : 0;
        string name = ReviveName(index);
        if (!NamedMethods.Exists(GetType(), name))
        {
            Log.LogError("{Handler} has no routine {Routine}; the player is alive but stays where it died, without control.", GetType().Name, name);
            return;
        }
        Invoke(name, 0f);
    }

    /// <summary>Ends every revive routine: the player to the current respawn point (position and rotation), the view level, control on.</summary>
    protected void RespawnPlayer()
    {
        var player = Player.ins;
        if (!EngineObject.Alive(player))
        {
            Log.LogError("Revive routine {Index} ran without a player.", index);
            return;
        }
        var points = Points();
        if (points is not null && points.GetReSpawnPoint(out var position, out var rotation)) player!.PlayerTeleport(position, rotation);
        // Level, facing the way the point faces: not down at the floor or up where the killer's head was.
        player!.SetVerticalValue(0f);
        player.IsControl(true);
    }

    /// <summary>The chapter's point manager, or null (logged) when the scene has none.</summary>
    protected PointManager? Points()
    {
        if (EngineObject.Alive(pointManager)) return pointManager;
        pointManager = EngineObject.Alive(PointManager.ins) ? PointManager.ins : null;
        if (pointManager is null) Log.LogError("{Handler} has no point manager; respawn index 0 is used and the player is not moved.", GetType().Name);
        return pointManager;
    }

    /// <summary>The name of the routine for respawn index <paramref name="i"/>: "Revive" + i.</summary>
    public static string ReviveName(int i)
    {
        if ((uint)i >= (uint)s_reviveNames.Length) return "Revive" + i.ToString(CultureInfo.InvariantCulture);
        return s_reviveNames[i] ??= "Revive" + i.ToString(CultureInfo.InvariantCulture);
    }
}
