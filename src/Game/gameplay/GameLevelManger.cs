namespace Quillbrook;

/// The level table as far as the board asks it. There is no level table yet, so no level is current:
/// no mission, no reward, no scripted tutorial values.
public class GameLevelManger : MonoSingleton<GameLevelManger>
{
    public Missiontype m_CurMission;
    public Dictionary<int, int> m_MissionData = new();
    public int m_CurReward;
    public int m_courseProcess;

    public Missiontype CurMission => m_CurMission;
    public Dictionary<int, int> MissionData => m_MissionData;
    public int CurReward => m_CurReward;
    public int CourseProcess { get => m_courseProcess; set => m_courseProcess = value; }

    /// -1: no level tutorial hands out a value.
    public int NextCourseNumber() => -1;

    /// Outside the level mode a mission is never accomplished; with no level data it never is either.
    public bool CheckGameWin() => false;

    public int CourseNumberIsOver() => 0;
}
