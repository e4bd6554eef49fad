namespace Hollowlight.Game.MiniGames;

/// <summary>One wave of the shooting gallery: seconds allowed, human targets shown, monster targets shown (all to be hit).</summary>
public sealed record Wave(int time, int totalHuman, int totalMonster);
