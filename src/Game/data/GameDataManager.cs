using System.Globalization;
using System.Text;
using Quillbrook.Engine;
using Quillbrook.Common;
using Quillbrook.Gameplay;
using Quillbrook.UI;

namespace Quillbrook.Data;

/// Everything about the player that outlives a run: coins, best score, mode and level, unlocks,
/// settings, tutorial progress, daily counters and the snapshot of an unfinished game. Kept in
/// memory; the batch save writes it back at fixed moments and then has the preference file written.
/// The keys and their formats are a stored format: a new build reads what an older one wrote.
public sealed class GameDataManager : MonoSingleton<GameDataManager>
{
    public const int PurchaseGold1GetNum = 100;
    public const int PurchaseGold2GetNum = 550;
    public const int PurchaseGold3GetNum = 1150;
    public static int LevelModeUnlockMoney = 1200;
    public const float SpeedChangeScale = 1.2f;
    public const float SpeedChangeScale1 = 1.5f;
    public const float SpeedChangeScale2 = 1.8f;

    const int Columns = 5;
    const int ItemStopSeconds = 30;
    static readonly int[] Values = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048, 4096, 8192];

    public float m_DownSpeedDef = 2.4f;
    public float m_HitValueDef = 12f;
    public float m_CombineValueDef = 6f;
    public int m_Day;
    public int m_VideoTime;
    public int m_GameDay;
    public int m_NewestVersionGameDay;
    public float m_ItemOldSpeed;
    public float m_ItemTimer;
    public int m_process2048, m_process4096, m_process8192;
    public int m_isFirstTouch;
    public bool m_process_cover;
    public bool m_NewGamer;
    public int m_GameMode;
    public int m_GameLevel = 1;
    public int m_HardUnlock;
    public int m_LevelUnlock;
    public int m_MaxScore;
    public float m_GamingTime;
    public int m_Score;
    public float m_DownValue;
    public float m_HitValue;
    public float m_DownSpeed;
    public float m_CombineValue;
    public bool m_Course;
    public int m_LevelCourse;
    public int m_LevelCourseStep;
    public int m_NormalMaxGameTimes;
    public int m_HardMaxGameTimes;
    public int m_HardStartTimes;
    public bool m_PhoneShake = true;
    public bool m_Audio = true;
    public bool m_AD = true;
    public int m_Money;
    public int m_getMoney;
    public bool m_Grade;
    public int m_GradeTimer;
    public int m_BrickCount;
    public SkinType m_UseSkinType = SkinType.DAY;
    public int m_ContinueVideo, m_BigEndVideo, m_ResumVideo, m_PauseVideo, m_OpenVideo;
    public int m_MiddleVideo;
    public int m_ContineGame;
    public int m_ProcessOpen;
    public int m_ProcessFirstShoot;
    public int m_isOpenAchieve;
    public int m_CoinTime;
    public int m_WatchCoinVideoTimes;
    public Dictionary<int, List<int>> m_BricksInfo = new();
    public Dictionary<int, int> m_BrickNumDic = new();
    /// The shot values until a mode change; the classic list unless the scene sets another.
    public List<ValuePer> m_ValueList = ClassicValues();
    public Dictionary<SkinType, bool> m_SkinListState = new();
    public int m_GALoginState;

    public string PurchaseGold1 { get; set; } = "";
    public string PurchaseGold2 { get; set; } = "";
    public string PurchaseGold3 { get; set; } = "";
    public string PurchaseNOAD { get; set; } = "";

    /// The running game, set by the gameplay loop; the batch save and the level data read it.
    public IGameplayRecord? Gameplay { get; set; }

    /// The local date and time; the game facade's clock in the running game, a fixed one in tests.
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    /// Coins were doubled: the amount added. The HUD plays its coin flight on it.
    public event Action<int>? MoneyDoubled;

    PreferenceStore Prefs => SceneObject?.Scene?.Prefs ?? Scene.Current.Prefs;

    public static List<ValuePer> ClassicValues() =>
        [new(2, 100), new(4, 100), new(8, 100), new(16, 100), new(32, 100), new(64, 100)];

    // ---- lifecycle ---------------------------------------------------------------------------

    public override void Init()
    {
        m_SkinListState.Clear();
        foreach (var info in ConfigeManager.Instance.Config)
            m_SkinListState.TryAdd(info.Type, info.Price == 0);
        if (string.IsNullOrEmpty(PurchaseGold1))
        {
            PurchaseGold1 = "$0.99";
            PurchaseGold2 = "$4.99";
            PurchaseGold3 = "$9.99";
            PurchaseNOAD = "$2.99";
        }
        Load();
    }

    /// Reads every saved key into the fields, in the declared order.
    public void Load()
    {
        var p = Prefs;
        m_BricksInfo.Clear();
        LoadKeys(p, SavedKey.ReadAt.Load);
        refreshDataEveryday();
        if (m_GALoginState == 0) m_GALoginState = 1;
        LoadKeys(p, SavedKey.ReadAt.AfterDailyRefresh);
        m_HitValue = m_HitValueDef;
        m_CombineValue = m_CombineValueDef;

        if (m_BrickCount >= 1)
        {
            if (!ReadBoard(p))
            {
                m_BricksInfo.Clear();
                m_BrickCount = 0;
            }
            else
            {
                ReadMergeCounters(p.GetString(SavedKeys.BrickNumDic.Key, ""));
            }
        }
    }

    void LoadKeys(PreferenceStore p, SavedKey.ReadAt phase)
    {
        foreach (var key in SavedKeys.All)
            if (key.Read == phase && !key.Board) key.Load(this, p);
    }

    void WriteKeys(PreferenceStore p, SavedKey.Written when)
    {
        foreach (var key in SavedKeys.All)
            if ((key.When & when) != 0 && !key.Board) key.Write(this, p);
    }

    internal void ReadUnlockedSkins(string text)
    {
        foreach (var piece in text.Split(':'))
        {
            if (piece.Length == 0) continue;
            if (!Enum.TryParse<SkinType>(piece, out var type) || !m_SkinListState.ContainsKey(type))
            {
                if (!Enum.TryParse<SkinType>(piece, out _)) Log.Warning($"GameDataManager: UNLOCKSKIN piece '{piece}' names no skin; skipped");
                continue;
            }
            m_SkinListState[type] = true;
        }
    }

    /// The skin in use by its stored name; one that is not in the catalogue or not owned gives Crop.
    internal void ReadSkinInUse(string name)
    {
        var named = ConfigeManager.Instance.Config.FirstOrDefault(i => i.Name == name);
        m_UseSkinType = named != null && SkinState(named.Type) ? named.Type : SkinType.Crop;
    }

    /// The name a skin is stored by: its catalogue name, which for the shipped skins is the enumeration's.
    internal string SkinName(SkinType type) => ConfigeManager.Instance.Skin(type)?.Name ?? type.ToString();

    /// The saved columns; false (with a log line) when a piece is not a number, so the board is dropped.
    bool ReadBoard(PreferenceStore p)
    {
        for (var col = 0; col < Columns; col++)
        {
            var key = SavedKeys.Columns[col].Key;
            var text = p.GetString(key, "");
            if (string.IsNullOrEmpty(text)) continue;
            var list = new List<int>();
            foreach (var piece in text.Split(':'))
            {
                if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                {
                    Log.Warning($"GameDataManager: saved column {key} '{text}' has a piece that is not a number; the saved game is dropped");
                    return false;
                }
                list.Add(v);
            }
            m_BricksInfo[col] = list;
        }
        return true;
    }

    void ReadMergeCounters(string text)
    {
        m_BrickNumDic.Clear();
        var pieces = string.IsNullOrEmpty(text) ? [] : text.Split(':');
        var counts = new int[Values.Length];
        var ok = pieces.Length == Values.Length;
        for (var i = 0; ok && i < pieces.Length; i++)
            ok = int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out counts[i]);
        if (!ok)
        {
            if (pieces.Length > 0) Log.Warning($"GameDataManager: BRICKNUMDIC '{text}' is not 13 numbers; the counters start at 0");
            counts = new int[Values.Length];
        }
        for (var i = 0; i < Values.Length; i++) m_BrickNumDic[Values[i]] = counts[i];
    }

    // ---- days ----------------------------------------------------------------------------------

    /// year * 10000 + month * 100 + day of the local date.
    public int Today()
    {
        var d = LocalNow();
        return d.Year * 10000 + d.Month * 100 + d.Day;
    }

    public void refreshDataEveryday()
    {
        var today = Today();
        var p = Prefs;
        if (m_GameDay == 0)
        {
            m_GameDay = today;
            SavedKeys.GameDay.Write(this, p);
        }
        if (m_NewestVersionGameDay == 0)
        {
            m_NewestVersionGameDay = today;
            SavedKeys.NewestVersionGameDay.Write(this, p);
        }
        if (m_Day != today)
        {
            m_HardStartTimes = 0;
            m_GALoginState = 0;
            m_NormalMaxGameTimes = 0;
            m_HardMaxGameTimes = 0;
            m_VideoTime = 0;
            m_process2048 = m_process4096 = m_process8192 = 0;
            m_WatchCoinVideoTimes = 0;
            m_ContinueVideo = m_BigEndVideo = m_ResumVideo = m_PauseVideo = m_OpenVideo = 0;
            m_process_cover = false;
            m_Day = today;
        }
    }

    public int GameDay()
    {
        var today = Today();
        if (m_GameDay == 0) m_GameDay = today;
        m_Day = today;
        return today - m_GameDay + 1;
    }

    public int NewVersionGameDay()
    {
        var today = Today();
        if (m_NewestVersionGameDay == 0) m_NewestVersionGameDay = today;
        m_Day = today;
        return today - m_NewestVersionGameDay + 1;
    }

    public bool CommonDay() => m_GameDay == m_Day || m_GameDay == 0 || m_Day == 0;

    public bool MeetDayTwoCondition()
    {
        m_VideoTime++;
        return GameDay() == 2 && m_VideoTime == 3;
    }

    // ---- batch save ----------------------------------------------------------------------------

    public void SaveDataForAppPause(int score) => SaveDataForGameOver(score, 0);

    /// state 0 keeps the game to be resumed; any other state ends it.
    public void SaveDataForGameOver(int score, int state, bool onWorker = false)
    {
        var p = Prefs;
        var continues = Gameplay?.ContinueGameTime ?? 0;
        if (state != 0)
        {
            if (continues == 0)
            {
                if (m_GameMode == 0) m_NormalMaxGameTimes++;
                else if (m_GameMode == 1) m_HardMaxGameTimes++;
                m_GradeTimer++;
            }
            m_ContineGame = 0;
            m_Score = 0;
        }
        else
        {
            m_Score = score;
            m_ContineGame = continues;
        }
        m_MaxScore = Math.Max(score, m_MaxScore);

        refreshDataEveryday();
        WriteKeys(p, SavedKey.Written.Batch);

        m_BrickCount = 0;
        if (state != 0)
        {
            saveGamingMap(true);
            saveGamingMergeNum(true);
            foreach (var key in SavedKeys.All)
                if ((key.When & SavedKey.Written.GamePart) != 0 && !key.Board) key.WriteEnded(this, p);
        }
        else
        {
            saveGamingMap(false);
            saveGamingMergeNum(false);
            m_DownValue = Gameplay?.DownValue ?? m_DownValue;
            m_GamingTime = Gameplay?.GameTime ?? m_GamingTime;
            if (GameLevelManger.HasInstance) m_LevelCourseStep = Math.Max(0, GameLevelManger.Instance.CourseProcess - 1);
            WriteKeys(p, SavedKey.Written.GamePart);
        }
        // the batch is one moment of the flow: put it on disk now; as the results window opens the
        // disk's work goes to a worker, but a game left for the background (which may be killed
        // next) waits for its file
        if (onWorker) p.SaveSoon();
        else p.Save();
    }

    internal string UnlockedSkinsText()
    {
        var sb = new StringBuilder();
        foreach (var (type, unlocked) in m_SkinListState)
            if (unlocked) sb.Append(':').Append(((int)type).ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public void saveGamingMap(bool clear)
    {
        var p = Prefs;
        var board = clear ? null : Gameplay?.ColumnValues();
        for (var col = 0; col < Columns; col++)
        {
            var key = SavedKeys.Columns[col].Key;
            if (clear)
            {
                p.DeleteKey(key);
                continue;
            }
            if (board == null || !board.TryGetValue(col, out var values)) continue;
            m_BrickCount += values.Count;
            p.SetString(key, string.Join(':', values.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        }
    }

    public void saveGamingMergeNum(bool clear)
    {
        if (clear)
        {
            foreach (var v in Values) m_BrickNumDic[v] = 0;
        }
        else
        {
            var counts = Gameplay?.BrickNumDic;
            if (counts != null)
            {
                foreach (var v in Values)
                    if (!counts.ContainsKey(v)) return;
                foreach (var v in Values) m_BrickNumDic[v] = counts[v];
            }
        }
        Prefs.SetString(SavedKeys.BrickNumDic.Key, MergeCountersText());
    }

    string MergeCountersText() =>
        string.Join(':', Values.Select(v => (m_BrickNumDic.TryGetValue(v, out var c) ? c : 0).ToString(CultureInfo.InvariantCulture)));

    public void Clear()
    {
        Prefs.DeleteAll();
        Prefs.Save();
    }

    /// Writes one key's field now and puts it on disk: milestones and purchases must not wait for a batch.
    void WriteNow(SavedKey key)
    {
        key.Write(this, Prefs);
        Prefs.Save();
    }

    // ---- read-only views ---------------------------------------------------------------------

    public int Money => m_Money;
    public int GetMoney => m_getMoney;
    public int ContiueGameTime => m_ContineGame;
    public SkinType UseSkinType => m_UseSkinType;
    public int MaxScore => m_MaxScore;
    public int Score => m_Score;
    public int GameMode => m_GameMode;
    public int GameLevel => m_GameLevel;
    public int LevelUnlock => m_LevelUnlock;
    public bool Course => m_Course;
    public int LevelCourse => m_LevelCourse;
    public int LevelCourseStep => m_LevelCourseStep;
    public bool AD => m_AD;
    public bool Audio => m_Audio;
    public bool PhoneShake => m_PhoneShake;
    public bool Grade => m_Grade;
    public int GradeTimer => m_GradeTimer;
    public float DownSpeed => m_DownSpeed;
    public float DownSpeedDef => m_DownSpeedDef;
    public float DownValue => m_DownValue;
    public float HitValue => m_HitValue;
    public float HitValueDef => m_HitValueDef;
    public float CombineValue => m_CombineValue;
    public float GamingTime => m_GamingTime;
    public int BrickCount => m_BrickCount;
    public int NormalMaxGameTimes => m_NormalMaxGameTimes;
    public int HardMaxGameTimes => m_HardMaxGameTimes;
    public int WatchCoinVideoTimes => m_WatchCoinVideoTimes;
    public float ItemOldSpeed => m_ItemOldSpeed;
    public float ItemTimer => m_ItemTimer;
    public bool ProcessOpen => m_ProcessOpen == 0;
    public bool ProcessFirstShoot => m_ProcessFirstShoot == 0;
    public bool IsFirstTouch => m_isFirstTouch == 1;
    public Dictionary<SkinType, bool> SkinListState => m_SkinListState;

    public Dictionary<int, List<int>> BricksInfo => new(m_BricksInfo);
    public List<ValuePer> ValueList => new(m_ValueList);
    /// The same weights without a copy, for the draw of every shot.
    public IReadOnlyList<ValuePer> ValueWeights => m_ValueList;
    public Dictionary<int, int> BrickNumDic => m_BrickNumDic;

    public bool NewGamer
    {
        get => m_NewGamer;
        set { m_NewGamer = value; WriteNow(SavedKeys.NewGamer); }
    }

    public int HardUnlock
    {
        get => m_HardUnlock;
        set { m_HardUnlock = value; WriteNow(SavedKeys.HardUnlock); }
    }

    public int HardStartGameTimes { get => m_HardStartTimes; set => m_HardStartTimes = value; }
    public int IsOpenAchieve { get => m_isOpenAchieve; set => m_isOpenAchieve = value; }
    public int CoinTime { get => m_CoinTime; set => m_CoinTime = value; }

    int Bump(ref int counter)
    {
        if (m_GameDay != 0 && m_Day != 0 && m_GameDay != m_Day)
        {
            counter = 1;
            return 1;
        }
        return ++counter;
    }

    public int ContineuVideo => Bump(ref m_ContinueVideo);
    public int BigEndVideo => Bump(ref m_BigEndVideo);
    public int ResumVideo => Bump(ref m_ResumVideo);
    public int PauseVideo => Bump(ref m_PauseVideo);
    public int OpenVideo => Bump(ref m_OpenVideo);
    public int MiddleVideo => Bump(ref m_MiddleVideo);

    // ---- mode, level, speed --------------------------------------------------------------------

    static int LevelCount => GameLevelManger.Instance.LevelCount;

    public void GameModeInit(int mode)
    {
        if (mode == m_GameMode) return;
        m_GameMode = mode;
        WriteNow(SavedKeys.GameMode);
        if (mode == 0)
        {
            m_HitValue = m_HitValueDef;
            m_DownSpeed = m_DownSpeedDef;
            m_ValueList = ClassicValues();
        }
    }

    public void SelectLevel(int num)
    {
        m_GameLevel = num;
        WriteNow(SavedKeys.GameLevel);
    }

    public void ComingNextLevel()
    {
        if (m_GameLevel >= LevelCount) return;
        m_GameLevel++;
        WriteNow(SavedKeys.GameLevel);
    }

    public void UnlockNextLevel()
    {
        if (m_GameLevel < m_LevelUnlock || m_LevelUnlock >= LevelCount) return;
        m_LevelUnlock++;
        WriteNow(SavedKeys.LevelUnlock);
    }

    public void openall()
    {
        m_LevelUnlock = LevelCount;
        WriteNow(SavedKeys.LevelUnlock);
    }

    /// Hands the current level's weights, start board and time to the gameplay through the store.
    public void InitCurLevelData()
    {
        var levels = GameLevelManger.Instance;
        var weights = levels.CurValuePercent;
        var layout = levels.CurBricksDic;
        if (weights == null || weights.Count == 0 || layout == null || layout.Count == 0 || levels.CurOverTime < 0) return;
        m_ValueList = new List<ValuePer>(weights);
        m_BricksInfo.Clear();
        foreach (var (col, list) in layout)
        {
            m_BricksInfo[col] = list;
            m_BrickCount++;
        }
        m_GamingTime = levels.CurOverTime;
        SetDownSpeed(levels.CurSpeedLevel);
        levels.CourseProcess = m_LevelCourseStep;
    }

    /// Raises the descent speed to the step's factor of the base speed; never lowers it.
    public void SetDownSpeed(int speedLevel)
    {
        float factor;
        switch (speedLevel)
        {
            case 1: factor = 1f; break;
            case 2: factor = SpeedChangeScale; break;
            case 3: factor = SpeedChangeScale1; break;
            case 4: factor = SpeedChangeScale2; break;
            default: return;
        }
        var target = factor * m_DownSpeedDef;
        if (m_DownSpeed >= target || Mathf.Approximately(m_DownSpeed, target)) return;
        var leap = (factor == SpeedChangeScale1 && Mathf.Approximately(m_DownSpeed, m_DownSpeedDef))
                   || (factor == SpeedChangeScale2 && m_DownSpeed <= m_DownSpeedDef * SpeedChangeScale);
        Gameplay?.SetLevelUpContent(leap);
        m_DownSpeed = target;
    }

    /// The stop item: the board stands still. A second stop while stopped keeps the speed saved by
    /// the first and counts the 30 seconds again, so the real speed still comes back.
    public void SetDownSpeedZero()
    {
        if (m_DownSpeed == 0 && m_ItemOldSpeed > 0)
        {
            m_ItemTimer = 0;
            return;
        }
        m_ItemOldSpeed = m_DownSpeed;
        m_DownSpeed = 0;
    }

    /// Every frame in which the board moves: counts the stop, and ends it after 30 seconds.
    public void StartItemTimer()
    {
        if (m_DownSpeed != 0) return;
        if (m_ItemTimer < ItemStopSeconds)
        {
            m_ItemTimer += Time.deltaTime;
            return;
        }
        m_DownSpeed = m_ItemOldSpeed;
        m_ItemOldSpeed = 0;
        m_ItemTimer = 0;
    }

    public void SetLevelCourse()
    {
        m_LevelCourse = m_GameLevel;
        WriteNow(SavedKeys.LevelCourse);
    }

    public bool IsLevelCourse() => m_GameMode == 2 && m_GameLevel is 1 or 3 or 5 && m_LevelCourse < m_GameLevel;

    // ---- milestones and settings ---------------------------------------------------------------

    public void CompleteCourse() { m_Course = true; WriteNow(SavedKeys.Course); }
    public void GAOpen() { m_ProcessOpen = 1; WriteNow(SavedKeys.ProcessOpen); }
    public void GAFirstTouch() { m_isFirstTouch = 1; WriteNow(SavedKeys.FirstTouch); }
    public void GAFirstShoot() { m_ProcessFirstShoot = 1; WriteNow(SavedKeys.ProcessFirstShoot); }
    public void GradeIt() => m_Grade = true;

    public void AudioState(bool state) => m_Audio = state;
    public void PhoneShakeState(bool state) => m_PhoneShake = state;
    public void NoAD() { m_AD = false; WriteNow(SavedKeys.Ad); }
    public void noAd() => m_AD = false;

    // ---- coins ---------------------------------------------------------------------------------

    public void AddMoney(int value) => m_Money += value;

    public void CollectMoney(int getNum)
    {
        m_Money += getNum;
        m_getMoney += getNum;
    }

    /// Doubles the coins of the game just played: they are added once more, and the result window
    /// shows the doubled amount.
    public void DoubleMoney()
    {
        var g = Gameplay;
        var amount = g?.GetMoney ?? 0;
        m_Money += amount;
        if (g != null) g.GetMoney += amount;
        MoneyDoubled?.Invoke(amount);
    }

    /// Coins the player paid for: on disk before anything else can go wrong.
    public void AddPurchasedMoney(int value)
    {
        m_Money += value;
        WriteNow(SavedKeys.Money);
    }

    public void addmoney() => m_Money += 3000;

    public void AddWatchCoinVideoTimes() => m_WatchCoinVideoTimes++;

    /// Coin videos watched today: none yet when the game was left open past midnight (the
    /// counters themselves reset with the next save or launch).
    public int WatchCoinVideosToday() => m_Day != 0 && m_Day != Today() ? 0 : m_WatchCoinVideoTimes;

    // ---- skins ---------------------------------------------------------------------------------

    public bool UnlockSkin(SkinType type, int price)
    {
        if (!m_SkinListState.TryGetValue(type, out var unlocked) || unlocked || m_Money < price) return false;
        m_SkinListState[type] = true;
        m_Money -= price;
        return true;
    }

    public bool UseSkin(SkinType type)
    {
        if (!m_SkinListState.TryGetValue(type, out var unlocked) || !unlocked) return false;
        m_UseSkinType = type;
        return true;
    }

    public bool SkinState(SkinType type) => m_SkinListState.TryGetValue(type, out var u) && u;

    public bool MeetBuyCondition()
    {
        foreach (var info in ConfigeManager.Instance.Config)
            if (!SkinState(info.Type) && info.Price <= m_Money) return true;
        return false;
    }

    public bool SkinMeetBuyCondition(SkinType type)
    {
        if (SkinState(type)) return false;
        foreach (var info in ConfigeManager.Instance.Config)
            if (info.Type == type && info.Price <= m_Money) return true;
        return false;
    }
}
