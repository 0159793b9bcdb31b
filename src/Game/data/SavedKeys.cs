using static Quillbrook.Data.SavedKey;
using Quillbrook.UI;

namespace Quillbrook.Data;

/// Every key of the saved progress, declared once, in the order the load reads them. The keys,
/// slots and defaults are a stored format: a new build reads what an older one wrote.
public static class SavedKeys
{
    // what the game can produce: a speed is a few units a frame, the board descends less than a
    // screen before the game is lost, a level lasts minutes, the stop item holds for 30 seconds
    const float MaxSpeed = 1000f;
    const float MaxDescent = 100_000f;
    const float MaxGameTime = 100_000f;
    // the level timer runs a frame or so below zero before the loss is seen
    const float MinGameTime = -60f;
    const float MaxItemTimer = 3600f;

    static float Zero(GameDataManager d) => 0f;

    // the keys that operations of their own write at once
    public static readonly SavedKey NewGamer = Flag("NEWGAMER", d => ref d.m_NewGamer, false, ReadAt.Load, Written.AtOnce);
    public static readonly SavedKey GameMode = Int("GAMEMODE", d => ref d.m_GameMode, 0, ReadAt.Load, Written.AtOnce, min: 0, max: 2);
    public static readonly SavedKey GameLevel = Int("GAMELEVEL", d => ref d.m_GameLevel, 1, ReadAt.Load, Written.AtOnce, min: 1);
    /// The unlock progress: one stored value read into both fields; whichever is written last wins.
    public static readonly SavedKey LevelUnlock = Int("C_HARDUNLOCK", d => ref d.m_LevelUnlock, 0, ReadAt.Load, Written.AtOnce);
    public static readonly SavedKey HardUnlock = Int("C_HARDUNLOCK", d => ref d.m_HardUnlock, 0, ReadAt.Load, Written.AtOnce);
    public static readonly SavedKey Course = Flag("COURSE", d => ref d.m_Course, false, ReadAt.Load, Written.AtOnce);
    public static readonly SavedKey LevelCourse = Int("LEVELCOURSE", d => ref d.m_LevelCourse, 0, ReadAt.Load, Written.AtOnce);
    public static readonly SavedKey GameDay = Int("GAMEDAY", d => ref d.m_GameDay, 0, ReadAt.Load, Written.Batch | Written.AtOnce);
    public static readonly SavedKey ProcessOpen = Int("PROCESSOPEN", d => ref d.m_ProcessOpen, 0, ReadAt.Load, Written.Batch | Written.AtOnce);
    public static readonly SavedKey ProcessFirstShoot = Int("C_PROCESSFIRSTSHOOT", d => ref d.m_ProcessFirstShoot, 0, ReadAt.Load, Written.Batch | Written.AtOnce);
    public static readonly SavedKey FirstTouch = Int("FIRSTTOUCH", d => ref d.m_isFirstTouch, 0, ReadAt.Load, Written.AtOnce);
    public static readonly SavedKey Ad = Flag("AD", d => ref d.m_AD, true, ReadAt.AfterDailyRefresh, Written.AtOnce);
    /// The balance: saved with the batch, and at once after coins are bought.
    public static readonly SavedKey Money = Int("MONEY", d => ref d.m_Money, 0, ReadAt.AfterDailyRefresh, Written.Batch | Written.AtOnce);
    public static readonly SavedKey NewestVersionGameDay = Int("NewestVersionGameDay", d => ref d.m_NewestVersionGameDay, 0, ReadAt.Never, Written.AtOnce);

    // the board snapshot: column keys "0" to "4" and the per-value counters
    public static readonly SavedKey[] Columns =
        [.. Enumerable.Range(0, 5).Select(col => BoardText(col.ToString(System.Globalization.CultureInfo.InvariantCulture), nameof(GameDataManager.m_BricksInfo)))];
    public static readonly SavedKey BrickNumDic = BoardText("BRICKNUMDIC", nameof(GameDataManager.m_BrickNumDic));

    public static readonly IReadOnlyList<SavedKey> All =
    [
        Text("UNLOCKSKIN", nameof(GameDataManager.m_SkinListState), "", ReadAt.Load, Written.Batch,
            d => d.UnlockedSkinsText(), (d, text) => d.ReadUnlockedSkins(text)),
        Text("USESKIN", nameof(GameDataManager.m_UseSkinType), nameof(SkinType.Crop), ReadAt.Load, Written.Batch,
            d => d.SkinName(d.m_UseSkinType), (d, text) => d.ReadSkinInUse(text)),
        Float("C_ItemOldSpeed", d => ref d.m_ItemOldSpeed, Zero, ReadAt.Load, Written.GamePart, 0, MaxSpeed),
        Float("C_ItemTimer", d => ref d.m_ItemTimer, Zero, ReadAt.Load, Written.GamePart, 0, MaxItemTimer),
        Int("COINTIME", d => ref d.m_CoinTime, 0, ReadAt.Load, Written.GamePart),
        NewGamer,
        Float("GAMINGTIME", d => ref d.m_GamingTime, Zero, ReadAt.Load, Written.GamePart, MinGameTime, MaxGameTime, keepsFieldWhenEnded: true),
        GameMode,
        GameLevel,
        LevelUnlock,
        HardUnlock,
        Int("C_ISOPENACHIEVE", d => ref d.m_isOpenAchieve, 0, ReadAt.Load, Written.GamePart),
        Int("MAXSCORE", d => ref d.m_MaxScore, 0, ReadAt.Load, Written.Batch),
        Int("SCORE", d => ref d.m_Score, 0, ReadAt.Load, Written.Batch),
        Course,
        LevelCourse,
        Int("LEVELCOURSESTEP", d => ref d.m_LevelCourseStep, 0, ReadAt.Load, Written.GamePart),
        Int("DAY", d => ref d.m_Day, 0, ReadAt.Load, Written.Batch),
        Int("NORMALMAXGAMETIMES", d => ref d.m_NormalMaxGameTimes, 0, ReadAt.Load, Written.Batch),
        Int("HARDMAXGAMETIMES", d => ref d.m_HardMaxGameTimes, 0, ReadAt.Load, Written.Batch),
        Int("HARDSTARTTIMES", d => ref d.m_HardStartTimes, 0, ReadAt.Load, Written.Batch),
        Int("C_PROCESS_2048", d => ref d.m_process2048, 0, ReadAt.Load, Written.Batch),
        Int("C_PROCESS_4096", d => ref d.m_process4096, 0, ReadAt.Load, Written.Batch),
        Int("C_PROCESS_8192", d => ref d.m_process8192, 0, ReadAt.Load, Written.Batch),
        Flag("PROCESS_COVER", d => ref d.m_process_cover, false, ReadAt.Load, Written.Batch),
        Int("DAYTWOSEND", d => ref d.m_VideoTime, 0, ReadAt.Load, Written.Batch),
        Int("GALOGINSTATE", d => ref d.m_GALoginState, 0, ReadAt.Load, Written.Batch),
        GameDay,
        Int("BOOLCONTINUEGAME", d => ref d.m_ContineGame, 0, ReadAt.Load, Written.Batch),
        Int("ONTINUEVIDEO", d => ref d.m_ContinueVideo, 0, ReadAt.Load, Written.Batch),
        Int("BIGENDVIDEO", d => ref d.m_BigEndVideo, 0, ReadAt.Load, Written.Batch),
        Int("RESUMEVIDEO", d => ref d.m_ResumVideo, 0, ReadAt.Load, Written.Batch),
        Int("PAUSEVIDEO", d => ref d.m_PauseVideo, 0, ReadAt.Load, Written.Batch),
        Int("OPENVIDEO", d => ref d.m_OpenVideo, 0, ReadAt.Load, Written.Batch),
        ProcessOpen,
        ProcessFirstShoot,
        FirstTouch,
        Int("WATCHCOINVIDEOTIMES", d => ref d.m_WatchCoinVideoTimes, 0, ReadAt.Load, Written.Batch),

        Money,
        Int("GETMONEY", d => ref d.m_getMoney, 0, ReadAt.AfterDailyRefresh, Written.GamePart),
        Flag("AUDIO", d => ref d.m_Audio, true, ReadAt.AfterDailyRefresh, Written.Batch),
        Flag("PHONESHAKE", d => ref d.m_PhoneShake, true, ReadAt.AfterDailyRefresh, Written.Batch),
        Flag("GRADE", d => ref d.m_Grade, false, ReadAt.AfterDailyRefresh, Written.Batch),
        Int("GRADETIMERNEW", d => ref d.m_GradeTimer, 0, ReadAt.AfterDailyRefresh, Written.Batch),
        Ad,
        Float("DOWNSPEED", d => ref d.m_DownSpeed, d => d.m_DownSpeedDef, ReadAt.AfterDailyRefresh, Written.GamePart, 0, MaxSpeed),
        Float("DOWNVALUE", d => ref d.m_DownValue, Zero, ReadAt.AfterDailyRefresh, Written.GamePart, 0, MaxDescent),
        Int("BRICKCOUNT", d => ref d.m_BrickCount, 0, ReadAt.AfterDailyRefresh, Written.GamePart),

        .. Columns,
        BrickNumDic,
        NewestVersionGameDay,
    ];
}
