/*
 * Builds the level map once in Init, then keeps three values in step: m_CurIndex (the page whose
 * dot is lit), m_targetIndex (the page asked for) and targetPos (the scroll position, 0 to 1, that
 * the view glides to). Open sets all three from the current level and jumps there. After that an
 * arrow or a held drag only changes m_targetIndex; Update applies it when the pointer is released
 * and then eases the view toward targetPos. OnEndDrag instead takes the page nearest to where the
 * view stands.
 */
using System.Globalization;
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The level map: a horizontally paged scroll view of 25 level cells a page with a row of page
/// dots, built once from the level count. A drag or an arrow chooses the neighbouring page and the
/// view snaps to it; every opening jumps to the page of the current level.
public class LevelSelectPanel : GameShow
{
    public const float UIHidePageAlpha = 0.4f;
    public const int GridCount = 25;
    public const int PerPageCount = 1;
    public const float MoveSpeed = 8f;

    public const string PagePath = "Prefabs/LevelBG";
    public const string DotPath = "Prefabs/MiddleIndex";
    public const string CellPath = "Prefabs/cell";

    public Button? m_nextBtn;
    public Button? m_prevBtn;
    public Transform? m_middleRoot;
    public Transform? m_buttomRoot;
    public ScrollView? m_GridRoot;
    public List<SceneObject> m_GridList = new();
    public List<CellObject> m_CellList = new();
    public bool m_isDrag;
    /// <summary>
    /// Index of the last page rather than a number of pages: 4 pages give 3. Being a float, it
    /// keeps k / m_pageCount in Build from being an integer division.
    /// </summary>
    public float m_pageCount;
    /// <summary>
    /// Entry i is the scroll stop of page i. The leading 0 is page 0 and Build appends the rest, so
    /// 4 pages give 0, 1/3, 2/3 and 1; a second Build would append them again.
    /// </summary>
    public List<float> listPageValue = new() { 0f };
    public float targetPos;
    public int m_targetIndex;
    public int m_CurIndex;

    readonly List<Graphic[]> _dots = new();

    public override void Init()
    {
        base.Init();
        Build();
        if (m_GridRoot != null)
        {
            m_GridRoot.OnBeginDrag.AddListener(_ => OnBeginDrag());
            m_GridRoot.OnEndDrag.AddListener(_ => OnEndDrag());
            m_GridRoot.OnValueChanged.AddListener(p => OnValueChage(p));
        }
    }

    void Build()
    {
        var loader = ResourcesLoader.instance;
        var page = loader?.Load<SceneObject>(PagePath);
        var dot = loader?.Load<SceneObject>(DotPath);
        var cell = loader?.Load<SceneObject>(CellPath);
        // Returning here leaves no dots, m_pageCount at 0 and the single stop 0, a state the other
        // methods can work with: the map stays on page 0 with both arrows disabled.
        if (page == null || dot == null || cell == null || m_middleRoot == null || m_buttomRoot == null)
        {
            Log.Error("LevelSelectPanel: the map's templates are missing; the map stays empty");
            return;
        }
        var levels = GameLevelManger.Instance.LevelCount;
        // Whole pages only: 60 levels give 2 pages, and the cell loop below breaks off once those
        // hold their 50 cells.
        var pages = levels / GridCount;
        for (var p = 1; p <= pages; p++)
        {
            m_GridList.Add(Component.Instantiate(page, m_middleRoot));
            var d = Component.Instantiate(dot, m_buttomRoot);
            var text = d.GetComponentInChildren<Text>(true);
            if (text != null) text.Value = p.ToString(CultureInfo.InvariantCulture);
            _dots.Add([.. d.GetComponentsInChildren<Graphic>(true)]);
        }
        // The arrows move outward as the row of dots grows: 4 dots put them at 230 and -230.
        var x = _dots.Count * 45f + 50f;
        if (m_nextBtn != null) tool.SetLocalPositionX(m_nextBtn.Transform, x);
        if (m_prevBtn != null) tool.SetLocalPositionX(m_prevBtn.Transform, -x);

        var current = 0;
        for (var n = 1; n <= levels && m_GridList.Count > 0; n++)
        {
            var grid = m_GridList[current].Transform.GetChild(0);
            // Cells go under the page's first child, and its own child count tells when the page
            // is full: the 26th cell moves on to the next page.
            if (grid.ChildCount >= GridCount)
            {
                current++;
                if (current >= m_GridList.Count) break;
                grid = m_GridList[current].Transform.GetChild(0);
            }
            var c = Component.Instantiate(cell, grid).GetComponent<CellObject>();
            if (c == null) continue;
            c.SetLevel(n);
            // Added in level order, so level n is found at index n - 1; LevelPlayer.ChooseLevel
            // indexes the list that way.
            m_CellList.Add(c);
        }

        m_pageCount = (float)pages / PerPageCount - 1;
        for (var k = 1; k <= m_pageCount; k++) listPageValue.Add(k / m_pageCount);
        for (var i = 0; i < _dots.Count; i++) DotAlpha(i, UIHidePageAlpha);
    }

    void DotAlpha(int page, float alpha)
    {
        foreach (var g in _dots[page]) g.Alpha = alpha;
    }

    // a table of fewer than 25 levels makes no page at all (m_pageCount is -1): the map still has
    // its one page 0, and the arrows stay there
    int LastPage => Math.Max(0, (int)m_pageCount);

    /// The page's normalised scroll position (the last one for a page past the end).
    public float PagePosition(int page) => listPageValue[Math.Clamp(page, 0, listPageValue.Count - 1)];

    public override void Open(Action? callBack, float dealy)
    {
        Refresh();
        m_Dealy = dealy;
        FadeIn(callBack);
        // Levels count from 1, hence the - 1: level 25 is on page 0 and level 26 on page 1. The
        // clamp below keeps a level past the last page on that page.
        var page = (GameDataManager.Instance.m_GameLevel - 1) / GridCount;
        page = Math.Clamp(page, 0, LastPage);
        changePage(page);
        m_targetIndex = page;
        targetPos = PagePosition(page);
        if (m_GridRoot != null)
        {
            m_GridRoot.StopMovement();
            m_GridRoot.HorizontalNormalizedPosition = targetPos;
        }
    }

    public void changePage(int num)
    {
        if (num < _dots.Count && m_CurIndex < _dots.Count)
        {
            // Dimming comes before lighting: when num is already the current page, the other order
            // would leave its dot dim.
            DotAlpha(m_CurIndex, UIHidePageAlpha);
            DotAlpha(num, 1f);
        }
        m_CurIndex = num;
        if (m_prevBtn != null) m_prevBtn.Interactable = num != 0;
        if (m_nextBtn != null) m_nextBtn.Interactable = num < LastPage;
    }

    protected override void Update()
    {
        var input = (SceneObject.Scene ?? Scene.Current).Input;
        if (input.PointerDown)
        {
            // Stays set until the release, so the easing below doesn't pull the view from under
            // the finger, and OnValueChage takes notice of movement.
            m_isDrag = true;
            return;
        }
        if (input.PointerUp)
        {
            m_isDrag = false;
            changePage(m_targetIndex);
            targetPos = PagePosition(m_CurIndex);
        }
        if (m_isDrag || m_GridRoot == null) return;
        var now = m_GridRoot.HorizontalNormalizedPosition;
        // Covers a share of the remaining distance, about 13% for a frame of 1/60 s. The cap at 1
        // makes a long frame land on the target instead of overshooting it.
        var next = now + (targetPos - now) * Math.Min(1f, Time.deltaTime * MoveSpeed);
        if (MathF.Abs(next - now) > 1e-5f) m_GridRoot.HorizontalNormalizedPosition = next;
    }

    /// <summary>
    /// Asks for a neighbour once the view has moved more than h from the current page's stop. With
    /// 4 pages h is 0.125, so from page 1 (0.333) a position above 0.458 asks for page 2 and one
    /// below 0.208 for page 0. The easing in Update moves the view too, but with m_isDrag false it
    /// is ignored here.
    /// </summary>
    public void OnValueChage(Vector2 position)
    {
        if (!m_isDrag) return;
        var c = PagePosition(m_CurIndex);
        var h = 0.5f / (m_pageCount + 1);
        if (position.X < c - h && m_CurIndex > 0) m_targetIndex = m_CurIndex - 1;
        else if (position.X > c + h && m_CurIndex < m_pageCount) m_targetIndex = m_CurIndex + 1;
        else m_targetIndex = m_CurIndex;
    }

    public void OnBeginDrag() => m_isDrag = true;

    /// <summary>
    /// Compares the view's position with the stops and keeps the nearest; on a tie the lower page
    /// stays, as the comparison is strict.
    /// </summary>
    public void OnEndDrag()
    {
        m_isDrag = false;
        var x = m_GridRoot?.HorizontalNormalizedPosition ?? 0f;
        var best = 0;
        for (var i = 1; i < listPageValue.Count; i++)
            if (MathF.Abs(listPageValue[i] - x) < MathF.Abs(listPageValue[best] - x)) best = i;
        targetPos = listPageValue[best];
        changePage(best);
    }

    /// <summary>
    /// Only records the wish: the page changes when Update sees the pointer released and passes
    /// m_targetIndex to changePage.
    /// </summary>
    public void BtnLeftGo() => m_targetIndex = Math.Clamp(m_CurIndex - 1, 0, LastPage);

    public void BtnRightGo() => m_targetIndex = Math.Clamp(m_CurIndex + 1, 0, LastPage);

    public void OnClickCloseSelf()
    {
        if (Tweener) return;
        Close(() => GameUIManager.Instance.OpenHomePanel(null, 0), 0);
    }

    public void OnClickClose() => OnClickCloseSelf();
}
