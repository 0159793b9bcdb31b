namespace Quillbrook;

/// The player's progress as the board reads and writes it, held in memory with the values of a
/// first launch. Reading and writing the preference keys comes with the full progress store.
public class GameDataManager : MonoSingleton<GameDataManager>
{
    public float m_DownSpeedDef = 2.4f;
    public float m_HitValueDef = 12f;
    public float m_CombineValueDef = 6f;
    public float m_ItemOldSpeed;
    public float m_ItemTimer;
    public int m_process2048, m_process4096, m_process8192;
    public int m_GameMode;
    public int m_GameLevel = 1;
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
    public bool m_PhoneShake = true;
    public bool m_Audio = true;
    public int m_Money;
    public int m_getMoney;
    public int m_BrickCount;
    public SkinType m_UseSkinType = SkinType.DAY;
    public int m_ContineGame;
    public int m_isOpenAchieve;
    public Dictionary<int, List<int>> m_BricksInfo = new();
    public Dictionary<int, int> m_BrickNumDic = new();
    public List<ValuePer> m_ValueList = new();

    public override void Init()
    {
        // what a load from an empty store leaves behind
        m_HitValue = m_HitValueDef;
        m_CombineValue = m_CombineValueDef;
        m_DownSpeed = m_DownSpeedDef;
        if (m_ValueList.Count == 0)
            for (var v = 2; v <= 64; v *= 2) m_ValueList.Add(new ValuePer(v, 100));
    }

    public int MaxScore => m_MaxScore;
    public int Score => m_Score;
    public float HitValue => m_HitValue;
    public float DownValue => m_DownValue;
    public float CombineValue => m_CombineValue;
    public float DownSpeed => m_DownSpeed;
    public float GamingTime => m_GamingTime;
    public int ContiueGameTime => m_ContineGame;
    public int GetMoney => m_getMoney;
    public int Money => m_Money;
    public int BrickCount => m_BrickCount;
    public int GameMode => m_GameMode;
    public int GameLevel => m_GameLevel;
    public int LevelUnlock => m_LevelUnlock;
    public bool Course => m_Course;
    public bool Audio => m_Audio;
    public bool PhoneShake => m_PhoneShake;
    public SkinType UseSkinType => m_UseSkinType;
    public int IsOpenAchieve { get => m_isOpenAchieve; set => m_isOpenAchieve = value; }
    public Dictionary<int, List<int>> BricksInfo => new(m_BricksInfo);
    public Dictionary<int, int> BrickNumDic => m_BrickNumDic;
    public List<ValuePer> ValueList => new(m_ValueList);

    public void CollectMoney(int getNum)
    {
        m_Money += getNum;
        m_getMoney += getNum;
    }

    public void CompleteCourse() => m_Course = true;

    public bool IsLevelCourse() => m_GameMode == 2 && (m_GameLevel is 1 or 3 or 5) && m_LevelCourse < m_GameLevel;

    /// No level table yet, so there is no next level to open.
    public void UnlockNextLevel() { }

    /// The stop item holds the board for 30 s of play, then the old speed comes back.
    public void StartItemTimer()
    {
        if (m_DownSpeed != 0f) return;
        if (m_ItemTimer < 30f) { m_ItemTimer += Engine.Time.deltaTime; return; }
        m_DownSpeed = m_ItemOldSpeed;
        m_ItemOldSpeed = 0f;
        m_ItemTimer = 0f;
    }

    /// The end of a game in memory: best score kept, the finished game's values cleared.
    public void SaveDataForGameOver(int score, int state)
    {
        if (state != 0)
        {
            m_ContineGame = 0;
            m_Score = 0;
        }
        else
        {
            m_Score = score;
        }
        m_MaxScore = Math.Max(score, m_MaxScore);
        m_BrickCount = 0;
        if (state != 0)
        {
            m_BricksInfo.Clear();
            m_BrickNumDic.Clear();
            m_DownValue = 0f;
            m_DownSpeed = m_DownSpeedDef;
            m_isOpenAchieve = 0;
            m_getMoney = 0;
            m_ItemOldSpeed = 0f;
            m_ItemTimer = 0f;
        }
    }
}
