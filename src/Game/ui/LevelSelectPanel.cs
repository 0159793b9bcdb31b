namespace Quillbrook;

/// The level map. The pages of level cells come with the level map's own issue.
public class LevelSelectPanel : GameShow
{
    public void OnClickClose()
    {
        if (Tweener) return;
        Close(() => GameUIManager.Instance.OpenHomePanel(null, 0), 0);
    }
}
