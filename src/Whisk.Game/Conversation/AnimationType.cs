namespace Whisk.Game.Conversation;

/// <summary>The companion's body animation during a conversation and its shows.</summary>
public enum AnimationType
{
    Idle = 0,
    Talking = 1,
    Thinking = 2,
    Listening = 3,
    Dancing = 4,
    Juggling = 5,
    Laughing = 6,
    Selfie = 7,
    Skiting = 8,
    lowEnergy = 9,
}
