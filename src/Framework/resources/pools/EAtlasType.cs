namespace Ostrel;

/// <summary>The sprite atlases; a member's name is the atlas name the atlas pool indexes.</summary>
public enum EAtlasType
{
    Game_Atlas = 0,
    Ball_Atlas = 1,
    BgBox_Atlas = 2,
    Blocks_Atlas = 3,
    OhterUI_Atlas = 4,
}
