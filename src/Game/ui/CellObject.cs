using System.Globalization;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// One level cell of the map. It reads its level from its own number text, switches to the open
/// look once that level is unlocked (never back), and starts the level when pressed.
public class CellObject : Behaviour
{
    public SceneObject? m_Lock;
    public SceneObject? m_UnLock;
    public Text? m_text;
    public bool m_unlock;
    /// The mark of a level already won (every unlocked level below the highest one).
    public SceneObject? m_Won;

    public void SetLevel(int n)
    {
        if (m_text != null) m_text.Value = n.ToString(CultureInfo.InvariantCulture);
    }

    /// The level number shown, or 0 when the text is not a number.
    public int Level =>
        m_text != null && int.TryParse(m_text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var n = Level;
        var unlocked = GameDataManager.Instance.m_LevelUnlock;
        if (!m_unlock && n >= 1 && n <= unlocked)
        {
            m_unlock = true;
            m_Lock?.SetActive(false);
            m_UnLock?.SetActive(true);
        }
        m_Won?.SetActive(m_unlock && n < unlocked);
    }

    public void onclickLock() { }

    public void onclickUnlock()
    {
        var n = Level;
        var levels = GameLevelManger.Instance;
        if (n < 1 || n > levels.LevelCount) return;
        var data = GameDataManager.Instance;
        data.SelectLevel(n);
        levels.RefreshLevelData(n);
        data.GameModeInit(2);
        data.InitCurLevelData();
        var play = GamePlayManager.Instance;
        play.Show();
        play.RefreshInitInfo();
        var ui = GameUIManager.Instance;
        ui.CloseCurrentPanel(() =>
        {
            if (data.m_LevelCourse == 0 && data.m_GameLevel == 1) ui.OpenMessageBox(EMessageType.Help);
            else play.GameStartForWait();
        }, 0);
    }
}
