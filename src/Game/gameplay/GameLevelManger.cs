using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Common;
using Quillbrook.Data;

namespace Quillbrook.Gameplay;

/// The level table of level mode and the current level's data: start board, shot weights, time
/// limit, speed step, mission and reward; also the scripted shots of the level tutorials.
public sealed class GameLevelManger : MonoSingleton<GameLevelManger>
{
    public static string LogDebug = "GameLevelManger.";
    const string TableFile = "Json/Level.json";
    const int Columns = 5;
    static readonly int[] Values = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048, 4096, 8192];

    public static Dictionary<int, List<int>> CourseNumData = new()
    {
        [1] = [4, 4, 8],
        [3] = [16, 16, 32],
        [5] = [32, 32, 64],
    };

    public Dictionary<int, ShootLevel> m_levelData = new();
    public int m_CurLevel;
    public int m_CurSpeedLevel;
    public List<ValuePer> m_CurValuePercent = new();
    public Dictionary<int, List<int>> m_CurBricksDic = new();
    public float m_CurOverTime;
    public Missiontype m_CurMission;
    public Dictionary<int, int> m_MissionData = new();
    public int m_CurReward;
    public int m_courseProcess;

    public override void Init()
    {
        LoadJsonData();
        initGameLevelData();
    }

    /// Reads the level table. A missing or broken table, a repeated Level or a row whose Picture or
    /// detail does not read stops start-up with a message naming the file and the row.
    public void LoadJsonData()
    {
        m_levelData.Clear();
        var table = ReadJson.Require<ShootLevelJson>("Level");
        var rows = table.Data ?? throw new ContentException($"{TableFile}: the table has no Data");
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i] ?? throw new ContentException($"{TableFile}: row {i + 1} is empty");
            if (!m_levelData.TryAdd(row.Level, row))
                throw new ContentException($"{TableFile}: row {i + 1} repeats Level {row.Level}");
            ParsePicture(row);
            ParseDetail(row);
        }
    }

    void initGameLevelData()
    {
        m_CurValuePercent = new List<ValuePer>();
        m_CurBricksDic = new Dictionary<int, List<int>>();
        m_MissionData = new Dictionary<int, int>();
        var store = GameDataManager.Instance;
        if (store.GameMode == 2) RefreshLevelData(store.GameLevel);
    }

    public int LevelCount => m_levelData.Count;
    public int CurLevel => m_CurLevel;
    public int CurSpeedLevel => m_CurSpeedLevel;
    public List<ValuePer> CurValuePercent => m_CurValuePercent;
    public Dictionary<int, List<int>> CurBricksDic => m_CurBricksDic;
    public float CurOverTime => m_CurOverTime;
    public Missiontype CurMission => m_CurMission;
    public Dictionary<int, int> MissionData => m_MissionData;
    public int CurReward => m_CurReward;
    public int CourseProcess { get => m_courseProcess; set => m_courseProcess = value; }

    public void RefreshLevelData(int levelNum)
    {
        if (levelNum < 1 || levelNum > LevelCount || !m_levelData.TryGetValue(levelNum, out var row)) return;
        m_CurLevel = levelNum;
        m_CurSpeedLevel = row.Speedlevel;

        m_CurValuePercent.Clear();
        var weights = row.Weights();
        for (var i = 0; i < Values.Length; i++) m_CurValuePercent.Add(new ValuePer(Values[i], weights[i]));

        m_CurBricksDic.Clear();
        foreach (var (col, list) in ParsePicture(row)) m_CurBricksDic[col] = list;

        m_CurOverTime = row.Time;
        m_CurMission = row.type;
        if (string.IsNullOrEmpty(row.detail)) return;
        m_MissionData.Clear();
        foreach (var (k, v) in ParseDetail(row)) m_MissionData[k] = v;
        m_CurReward = row.Reward;
        m_courseProcess = GameDataManager.Instance.LevelCourseStep;
    }

    /// Column -> start values, top first; entry i of Picture goes to column i mod 5.
    public static Dictionary<int, List<int>> ParsePicture(ShootLevel row)
    {
        var board = new Dictionary<int, List<int>>();
        if (string.IsNullOrEmpty(row.Picture)) return board;
        var entries = row.Picture.Split(',');
        for (var i = 0; i < entries.Length; i++)
        {
            var col = i % Columns;
            if (!board.TryGetValue(col, out var list)) board[col] = list = new List<int>();
            var e = entries[i].Trim();
            if (e.Length == 0) continue;
            list.Add(Number(e, row, "Picture", i));
        }
        return board;
    }

    /// The mission data: cell index -> target for Position, value -> count for the other kinds.
    public static Dictionary<int, int> ParseDetail(ShootLevel row) => MissionRules.Parse(row);

    static int Number(string text, ShootLevel row, string field, int index)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        throw new ContentException($"{TableFile}: Level {row.Level}: {field} entry {index} '{text}' is not a number");
    }

    // ---- missions ----------------------------------------------------------------------------

    /// Whether the current mission is accomplished on the running board.
    public bool CheckGameWin()
    {
        var store = GameDataManager.Instance;
        if (store.GameMode != 2) return false;
        var game = store.Gameplay;
        return MissionRules.IsAccomplished(m_CurMission, m_MissionData, BoardOf(game), game?.BrickNumDic);
    }

    // the running board's model; a record of another kind is read into one
    static BoardModel BoardOf(IGameplayRecord? game)
    {
        if (game is GamePlayManager play) return play.Model;
        var model = new BoardModel();
        if (game?.ColumnValues() is { } columns)
            foreach (var (column, values) in columns)
                foreach (var v in values) model.Land(column, v);
        return model;
    }

    // ---- level tutorials ---------------------------------------------------------------------

    /// The next scripted shot value, or -1 when no level tutorial runs or its script is used up.
    public int NextCourseNumber()
    {
        var store = GameDataManager.Instance;
        if (!store.IsLevelCourse()) return -1;
        CourseNumData.TryGetValue(store.GameLevel, out var script);
        if (script == null || m_courseProcess < 0 || m_courseProcess >= script.Count)
        {
            m_courseProcess++;
            return -1;
        }
        return script[m_courseProcess++];
    }

    /// The tutorial page to show after a settled guided shot (0 = none, go on guiding).
    public int CourseNumberIsOver()
    {
        var level = GameDataManager.Instance.GameLevel;
        var length = CourseNumData.TryGetValue(level, out var s) ? s.Count : 0;
        var (past, third) = level switch
        {
            1 => (1, 0),
            3 => (3, 2),
            5 => (5, 4),
            _ => (0, 0),
        };
        if (m_courseProcess > length) return past;
        if (m_courseProcess == 3) return third;
        return 0;
    }
}
