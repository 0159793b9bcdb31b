/*
 * Drives the game's windows from one table, Slots: the order they are prepared in, the order they
 * close in, the set that counts as open and the lookup by name are derived from it once. Init
 * loads the theme colours and prepares the windows; after that the Open and Close methods pass
 * their arguments on to a single window. CloseCurrentPanel, UIState and IsUIState ask each window
 * for its own UIState, so there is no second record of what is open to keep in step. SystemTips
 * sets up the toast and ShowSystemPrompt animates it, on the same box and label that ShowToast
 * uses.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Common;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The window manager: holds every window, initialises them, opens and closes them by name,
/// answers whether any (or a given) window is open, closes everything at once, refreshes the open
/// coin windows and shows the short toast.
public partial class GameUIManager : MonoSingleton<GameUIManager>
{
    /// <summary>
    /// A window may be missing from the scene: a call on a null one is skipped, and the callback
    /// passed with it is then not run.
    /// </summary>
    public Course? m_Course;
    public HomePanel? m_Home;
    public ContinuePanel? m_Continue;
    public PausePanel? m_Pause;
    public GameOverPanel? m_GameOver;
    public StorePanel? m_Store;
    public GradePanel? m_Grade;
    public LoadingPanel? m_Loading;
    public LoadPanel? m_Load;
    public LevelSelectPanel? m_levelSelect;
    public WinLosePanel? m_WinLosePanel;
    public PurchasePanel? m_Purchase;
    public PopPanel? m_Pop;
    public AchievementPanel? m_Achievement;
    public MessageBox? m_messageBox;
    public GameOverWatch? m_gameOverWatch;
    public SceneObject? m_systemPrompt;
    public Text? m_PromptText;

    /// <summary>
    /// Theme colours by name, replaced as a whole in Init; empty, not null, when the table cannot
    /// be read.
    /// </summary>
    public Dictionary<string, ColorData> colorMap = new();

    /// One window of the manager: its name, where it is held, its turn when the windows are
    /// prepared (none for the two loading windows), its turn when everything closes (none for the
    /// message box) and whether it makes "a window is open" (not the loading window before a video).
    sealed record Slot(EUIWindow Name, Func<GameUIManager, GameShow?> Window, int? InitTurn, int? CloseTurn, bool Counted);

    // every window once
    static readonly Slot[] Slots =
    [
        new(EUIWindow.Home,          static u => u.m_Home,           InitTurn: 1,    CloseTurn: 8,    Counted: true),
        new(EUIWindow.Continue,      static u => u.m_Continue,       InitTurn: 2,    CloseTurn: 9,    Counted: true),
        new(EUIWindow.GameOver,      static u => u.m_GameOver,       InitTurn: 4,    CloseTurn: 11,   Counted: true),
        new(EUIWindow.Course,        static u => u.m_Course,         InitTurn: 0,    CloseTurn: 14,   Counted: true),
        new(EUIWindow.Pause,         static u => u.m_Pause,          InitTurn: 3,    CloseTurn: 10,   Counted: true),
        new(EUIWindow.Store,         static u => u.m_Store,          InitTurn: 5,    CloseTurn: 12,   Counted: true),
        new(EUIWindow.Load,          static u => u.m_Load,           InitTurn: null, CloseTurn: 13,   Counted: true),
        new(EUIWindow.Loading,       static u => u.m_Loading,        InitTurn: null, CloseTurn: 3,    Counted: false),
        new(EUIWindow.LevelSelect,   static u => u.m_levelSelect,    InitTurn: 10,   CloseTurn: 7,    Counted: true),
        new(EUIWindow.WinLose,       static u => u.m_WinLosePanel,   InitTurn: 12,   CloseTurn: 4,    Counted: true),
        new(EUIWindow.Purchase,      static u => u.m_Purchase,       InitTurn: 13,   CloseTurn: 6,    Counted: true),
        new(EUIWindow.Grade,         static u => u.m_Grade,          InitTurn: 6,    CloseTurn: 1,    Counted: true),
        new(EUIWindow.Pop,           static u => u.m_Pop,            InitTurn: 7,    CloseTurn: 0,    Counted: true),
        new(EUIWindow.Achievement,   static u => u.m_Achievement,    InitTurn: 8,    CloseTurn: 2,    Counted: true),
        new(EUIWindow.MessageBox,    static u => u.m_messageBox,     InitTurn: 11,   CloseTurn: null, Counted: true),
        new(EUIWindow.GameOverWatch, static u => u.m_gameOverWatch,  InitTurn: 9,    CloseTurn: 5,    Counted: true),
    ];

    /// <summary>
    /// Static fields are initialised from top to bottom, so this and the next three must stay below
    /// Slots. Sorted by InitTurn it runs Course (0), Home (1), Continue (2) and so on to Purchase
    /// (13).
    /// </summary>
    static readonly Slot[] InitOrder = [.. Slots.Where(w => w.InitTurn.HasValue).OrderBy(w => w.InitTurn)];
    /// <summary>
    /// Runs from Pop (0), Grade (1) and Achievement (2) to Course (14). The message box has no
    /// turn, which is what keeps it open when the rest close.
    /// </summary>
    static readonly Slot[] CloseOrder = [.. Slots.Where(w => w.CloseTurn.HasValue).OrderBy(w => w.CloseTurn)];
    static readonly Slot[] Counted = [.. Slots.Where(w => w.Counted)];
    /// <summary>
    /// ToDictionary throws on a repeated key, so a second Slot with the same name would stop the
    /// class from initialising at all.
    /// </summary>
    static readonly Dictionary<EUIWindow, Slot> ByName = Slots.ToDictionary(w => w.Name);

    public override void Init()
    {
        // The colours are settled before any window's Init runs. Only content and file errors are
        // survived here; another exception leaves Init before a single window is prepared.
        try
        {
            colorMap = ReadJson.Require<ColorDataJson>("ColorData").ToMap();
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Log.Error($"the theme table could not be read, windows keep their own colours: {e.Message}");
            colorMap = new Dictionary<string, ColorData>();
        }
        // Follows InitTurn, not the order of the table, and leaves out Load and Loading, which
        // have no turn.
        foreach (var slot in InitOrder) slot.Window(this)?.Init();
        m_systemPrompt?.SetActive(false);
    }

    // ---- opening and closing -------------------------------------------------------------------

    public void OpenHomePanel(Action? callback, float dealy)
    {
        m_Home?.Open(callback, dealy);
        // The game-over watch window gives way to the home screen. It gets no callback of its own,
        // so the caller's runs for the home window alone.
        m_gameOverWatch?.Close(null, 0);
    }

    /// <summary>
    /// Like OpenHomePanel, also closes the watch window, without a callback for it.
    /// </summary>
    public void OpenGameOverPanel(Action? callback, float dealy)
    {
        m_GameOver?.Open(callback, dealy);
        m_gameOverWatch?.Close(null, 0);
    }

    public void OpenContinuePanel(Action? callback, float dealy) => m_Continue?.Open(callback, dealy);
    public void CloseContinue(Action? callback, float dealy) => m_Continue?.Close(callback, dealy);
    public void OpenPasuePanel(Action? callback, float dealy) => m_Pause?.Open(callback, dealy);
    public void OpenLevelSelectPanel(Action? callback, float dealy) => m_levelSelect?.Open(callback, dealy);
    public void OpenPurchasePanel(Action? callback, float dealy) => m_Purchase?.Open(callback, dealy);
    public void OpenWinLosePanel(Action? callback, float dealy) => m_WinLosePanel?.Open(callback, dealy);
    public void OpenStorePanel(Action? callback, float dealy) => m_Store?.Open(callback, dealy);
    public void CloseStorePanel(Action? callback, float dealy) => m_Store?.Close(callback, dealy);
    public void OpenPopPanel(Action? callback, float dealy) => m_Pop?.Open(callback, dealy);
    public void OpenGradlePanel(Action? callback, float dealy) => m_Grade?.Open(callback, dealy);
    public void CloseGradlePanel(Action? callback, float dealy) => m_Grade?.Close(callback, dealy);
    public void CloseGameOverWatch(Action? callback, float dealy) => m_gameOverWatch?.Close(callback, dealy);

    public void OpenGameOverWatch(bool FetchState, Action? callback, float dealy, Action? closecall) =>
        m_gameOverWatch?.ShowFetch(FetchState, callback, dealy, closecall);

    /// Without a completion the window flashes up and then every open window closes.
    public void OpenAchievementPanel(Action? callback, float dealy)
    {
        if (m_Achievement == null) return;
        var window = m_Achievement;
        // Only a null callback gets this closing step. A caller that passes its own replaces it,
        // and must then see to closing the window itself.
        callback ??= () =>
        {
            window.Hide(true);
            CloseCurrentPanel(null, 0);
        };
        window.Open(callback, dealy);
    }

    public void SetAchievementText(string txt) => m_Achievement?.SetText(txt);

    public void OpenMessageBox(EMessageType type)
    {
        if (m_messageBox == null) return;
        // The type is set before Open, so the box has its content by the time it appears.
        m_messageBox.InitMessageType(type);
        m_messageBox.Open(null, 0);
    }

    public void OnClickOpenMessageBox()
    {
        // Does nothing once m_LevelUnlock is above zero, since the dialog offers the unlock
        // itself.
        if (GameDataManager.Instance.m_LevelUnlock == 0) OpenMessageBox(EMessageType.UnlockBox);
    }

    /// <summary>
    /// The level map opens from the completion of the close, so it relies on at least one window
    /// with a CloseTurn being open; a message box alone does not count.
    /// </summary>
    public void OnClickOpenLevelSelect() => CloseCurrentPanel(() => OpenLevelSelectPanel(null, 0), 0);

    public void ShowLoad(Action? openCallBack, Action? closeCallBack) => m_Load?.Show(openCallBack, closeCallBack);

    /// <summary>
    /// While this window is up UIState() does not report it, but CloseCurrentPanel still closes it,
    /// at turn 3.
    /// </summary>
    public void ShowLoading(Action? callback, float dealy) => m_Loading?.Show(callback, dealy);

    /// Closes every open window (the message box stays); the completion runs once for each window
    /// that closes, when that window's transition ends, and never when none is open.
    public void CloseCurrentPanel(Action? callback, float dealy)
    {
        // The pattern passes over missing and closed windows alike. With Home and Purchase open,
        // Purchase (6) closes before Home (8), and the same callback is handed to both, so it must
        // bear running twice.
        foreach (var slot in CloseOrder)
            if (slot.Window(this) is { UIState: true } w) w.Close(callback, dealy);
    }

    public void RefreshCurrentPanel()
    {
        // Home is tried first and the results window only when Home is not open. The coin shop is
        // refreshed besides, as it can be open together with either. The coin count-up ends with
        // this call.
        if (m_Home != null && m_Home.UIState) m_Home.Refresh();
        else if (m_GameOver != null && m_GameOver.UIState) m_GameOver.Refresh();
        RefreshPurchasePanel();
    }

    public void RefreshPurchasePanel()
    {
        if (m_Purchase != null && m_Purchase.UIState) m_Purchase.Refresh();
    }

    /// Some window is open (the short loading window before a video does not count).
    public bool UIState()
    {
        // Counted includes the message box, so an open dialog makes this true even though
        // CloseCurrentPanel would not close it.
        foreach (var slot in Counted)
            if (slot.Window(this) is { UIState: true }) return true;
        return false;
    }

    /// Some window other than this one is open.
    public bool UIStateBesides(EUIWindow window)
    {
        foreach (var slot in Counted)
            if (slot.Name != window && slot.Window(this) is { UIState: true }) return true;
        return false;
    }

    public bool IsUIState(EUIWindow window)
    {
        // Looks among all the slots, not just the counted ones, so asking for Loading can give
        // true while UIState() gives false. A name with no slot gives false.
        return ByName.TryGetValue(window, out var slot) && slot.Window(this) is { UIState: true };
    }

    public void UnlockSkin(SkinType type)
    {
        // Told to all three whether open or not: the home screen, for one, has to remember the
        // purchase for its next opening.
        m_Store?.UnlockSkin(type);
        m_Home?.UnlockSkin(type);
        m_GameOver?.UnlockSkin(type);
    }

    /// <summary>
    /// False when there is no store window.
    /// </summary>
    public bool ChangeSkinState() => m_Store != null && m_Store.ChangeSkinState();
    public void ClearSkinState() => m_Store?.ClearSkinState();

    public void UseSkin(SkinType type) { }
    public void changeColor(SkinType type) { }

    // ---- toast ---------------------------------------------------------------------------------

    public void SystemTips(ESystemTipType type)
    {
        if (m_PromptText == null || m_systemPrompt == null) return;
        var rect = m_systemPrompt.Transform;
        // The icon is the label's first child; a label without children simply has none to show.
        var icon = m_PromptText.Transform.ChildCount > 0 ? m_PromptText.Transform.GetChild(0).SceneObject : null;
        // Each type needs its own case, which sets text, size and icon; without one the toast
        // would come up with whatever it last held.
        switch (type)
        {
            case ESystemTipType.coming:
                Prompt(rect, 150, "COMING", 45, icon, show: false);
                break;
            case ESystemTipType.SkinNotEnough:
                Prompt(rect, 150, "GOLDNOTENOUGH", 45, icon, show: false);
                break;
            case ESystemTipType.SaveFailed:
                Prompt(rect, 150, "SAVEFAILED", 40, icon, show: false);
                break;
            case ESystemTipType.LevelUnlockNotEnough:
                // The one tip that shows the icon: a taller box, smaller type, and an icon
                // position that depends on the language, since the text differs in width.
                Prompt(rect, 200, "LEVELNOTENOUGH", 34, icon, show: true);
                if (icon != null) tool.SetLocalPositionX(icon.Transform, Localization.SystemIsChinese() ? 27f : 1.3f);
                break;
        }
        ShowSystemPrompt();
    }

    void Prompt(Transform rect, float height, string key, float fontSize, SceneObject? icon, bool show)
    {
        // Changes the height only and keeps the width the box has.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        m_PromptText!.Value = Localization.instance.GetLable(key, 0);
        // Set for every tip, because ShowToast leaves the label at 28.
        m_PromptText.FontSize = fontSize;
        icon?.SetActive(show);
    }

    public void ShowSystemPrompt()
    {
        if (m_systemPrompt == null) return;
        var prompt = m_systemPrompt;
        var t = prompt.Transform;
        prompt.SetActive(true);
        // Stops the tweens of a toast still on screen, whose completion could otherwise switch
        // this one off halfway.
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        // Grows for 0.4 s, holds for 1 s and shrinks for 0.4 s, so a tip is gone after about 1.8
        // s.
        t.ScaleTo(1f, 0.4f).OnComplete(() =>
            t.ScaleTo(0f, 0.4f).SetDelay(1f).OnComplete(() => prompt.SetActive(false)));
    }

    // ---- tutorial forwarders ---------------------------------------------------------------------

    public void ShowCourseFinger() => m_Course?.Play();

    public void ShowLevelOneCourse()
    {
        // Pauses before the tutorial step is shown; nothing in this method resumes the game.
        GamePlayManager.Instance.GamePause();
        m_Course?.ShowLevelOneCourse();
    }

    public void ShowCourseResult(int id) => m_Course?.ShowResult(id);

    public void StopCourse() => m_Course?.Stop();
}
