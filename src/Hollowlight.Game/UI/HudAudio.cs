using Hollowlight.Engine;

namespace Hollowlight.Game.UI;

/// <summary>The HUD's audio of the running engine: a registered <see cref="IHudAudio"/>, else one <see cref="ListenerHudAudio"/> per engine.</summary>
public static class HudAudio
{
    public static IHudAudio Current
    {
        get
        {
            var engine = GameEngine.Current;
            var audio = engine.GetService<IHudAudio>();
            if (audio is not null) return audio;
            audio = new ListenerHudAudio();
            engine.SetService(audio);
            return audio;
        }
    }
}
