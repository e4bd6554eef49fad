using Hollowlight.Engine;

namespace Hollowlight.Game.Audio;

/// <summary>A marker the conversation content carries; it has no behaviour.</summary>
public class ConversationSfx : Behaviour;
