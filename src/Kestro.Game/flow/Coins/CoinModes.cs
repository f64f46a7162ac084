namespace Kestro;

/// <summary>When a flying coin plays the collect sound.</summary>
public enum PLAY_SOUND_MODE
{
    NONE = 0,
    AT_BEGINNING = 1,
    AT_THE_END = 2,
}

/// <summary>How the coins burst out before flying to the counter.</summary>
public enum EXPANSION_MODE
{
    UPWARD = 0,
    EXPLOSION = 1,
}
