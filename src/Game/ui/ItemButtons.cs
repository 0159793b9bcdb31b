using Quillbrook.Engine.UI;
using Quillbrook.Data;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The item buttons of the level HUD. Each item is used at most once a game: the button greys out
/// when used and comes back with the next board.
public class ItemButtons : Quillbrook.Engine.Behaviour
{
    public Button? m_AddTime;
    public Button? m_Stop;

    bool _listening;

    public void Listen(GameEvents events)
    {
        if (_listening) return;
        _listening = true;
        events.OnBoardLoaded += Reset;
    }

    public void Reset()
    {
        if (m_AddTime != null) m_AddTime.Interactable = true;
        if (m_Stop != null) m_Stop.Interactable = true;
        if (ItemManager.HasInstance) ItemManager.Instance.ClearData();
    }

    public void OnClickAddTime() => Use(m_AddTime, 1);
    public void OnClickStop() => Use(m_Stop, 2);

    void Use(Button? button, int id)
    {
        if (button == null || !button.Interactable || !Running()) return;
        ItemManager.Instance.OnclickItem(id);
        button.Interactable = false;
    }

    // only a level game that takes shots; not under a window, not in a tutorial step
    static bool Running() =>
        GameDataManager.Instance.GameMode == 2 && !GameUIManager.Instance.UIState() &&
        GamePlayManager.Instance.State is GamePlayManager.GameState.StartWait or GamePlayManager.GameState.Handle
            or GamePlayManager.GameState.Check or GamePlayManager.GameState.Tween;
}
