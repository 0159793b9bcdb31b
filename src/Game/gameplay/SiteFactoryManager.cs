/*
 * Marks the cells a position mission asks for and counts how many hold the target number.
 * CreateSite adds markers to m_SiteList, Update checks each against the brick columns fetched in
 * Start, and GetCompleteNum and GetListNum give the two sides of the comparison. The count is as
 * fresh as the last Update.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Common;
using Quillbrook.Data;

namespace Quillbrook.Gameplay;

/// Target-cell markers of position missions; it fades the markers whose cell holds the target.
public class SiteFactoryManager : MonoSingleton<SiteFactoryManager>
{
    public SceneObject? m_pre;
    public Dictionary<int, List<Brick>>? m_Dic;
    public List<Site> m_SiteList = new();
    public int m_CompleteCount;

    protected override void Start()
    {
        m_Dic = GamePlayManager.Instance.BricksDic;
        m_CompleteCount = 0;
    }

    public Site CreateSite(int array, int index)
    {
        if (m_pre == null) throw new InvalidOperationException("the site manager has no site template");
        var o = Component.Instantiate(m_pre, Transform);
        var site = o.GetComponent<Site>() ?? o.AddComponent<Site>();
        site.Init(array, index);
        o.SetActive(true);
        o.Transform.LocalScale = Vector3.One;
        // Rows grow downwards, hence the minus: array 1, index 2 lies one brick size right and two
        // down.
        o.Transform.LocalPosition = new Vector3(GameConstant.BrickSize * array, -GameConstant.BrickSize * index, 0);
        m_SiteList.Add(site);
        return site;
    }

    public int GetListNum() => m_SiteList?.Count ?? 0;

    public int GetCompleteNum() => m_CompleteCount;

    public void Clear()
    {
        // A marker may already have been destroyed elsewhere, so only live ones are destroyed
        // before the list is emptied.
        foreach (var s in m_SiteList) if (!s.IsDestroyed) s.SceneObject.Destroy();
        m_SiteList.Clear();
    }

    protected override void Update()
    {
        if (GameDataManager.Instance.GameMode != 2 || GameLevelManger.Instance.CurMission != Missiontype.Position) return;
        m_CompleteCount = 0;
        var target = GamePlayManager.Instance.GetMissionNum();
        for (var i = 0; i < m_SiteList.Count; i++)
        {
            var site = m_SiteList[i];
            var image = site.GetComponentInChildren<Image>(true);
            // The length test comes before the indexing, since a column may be shorter than the
            // marked row: index 3 needs at least four bricks.
            var done = m_Dic != null && m_Dic.TryGetValue(site.m_Array, out var column)
                && column.Count > site.m_Index && column[site.m_Index].m_Number == target;
            if (done) m_CompleteCount++;
            if (image != null) image.Alpha = done ? 0.5f : 1f;
        }
    }
}
