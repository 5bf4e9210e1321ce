namespace RazorRun.Game;

/// <summary>Clip numbers of the game's sounds, in the order every level's sound module lists its clips.</summary>
public enum GameSound
{
    StrandCut = 0,
    PimplePop = 1,
    Coin = 2,
    Win = 3,
    Fail = 4,
    ButtonClick = 5,
}
