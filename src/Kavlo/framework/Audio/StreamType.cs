/*
 * Identifies the sound channels by which VeskAudioManager looks up streams. The values run from 0
 * to 39 without a hole although two names are skipped: Level_18 is 19 and Level_20 is 20, so
 * "level number plus one" holds only up to Level_18.
 */
namespace Vesk.Audio
{
    /// <summary>The sound channels. There is no Level_19 and no SubLevel_19.</summary>
    public enum StreamType
    {
        Background = 0,
        Sfx = 1,
        Level_1 = 2, Level_2 = 3, Level_3 = 4, Level_4 = 5, Level_5 = 6, Level_6 = 7, Level_7 = 8,
        Level_8 = 9, Level_9 = 10, Level_10 = 11, Level_11 = 12, Level_12 = 13, Level_13 = 14,
        Level_14 = 15, Level_15 = 16, Level_16 = 17, Level_17 = 18, Level_18 = 19,
        Level_20 = 20,
        SubLevel_1 = 21, SubLevel_2 = 22, SubLevel_3 = 23, SubLevel_4 = 24, SubLevel_5 = 25,
        SubLevel_6 = 26, SubLevel_7 = 27, SubLevel_8 = 28, SubLevel_9 = 29, SubLevel_10 = 30,
        SubLevel_11 = 31, SubLevel_12 = 32, SubLevel_13 = 33, SubLevel_14 = 34, SubLevel_15 = 35,
        SubLevel_16 = 36, SubLevel_17 = 37, SubLevel_18 = 38,
        SubLevel_20 = 39,
    }
}
