using Quillbrook.Common;

namespace Quillbrook.Gameplay;

/// Receives the player's item choice and applies it: the add-time and stop items at once, the
/// explosion item at the next frame of the board's item state. No coins are taken here.
public class ItemManager : MonoSingleton<ItemManager>
{
    public ItemBase? m_CurItem;
    public AddTimeItem? m_AddTimeItem;
    public MoveStopItem? m_MoveStopItem;
    public ExplosionOneItem? m_ExplosionOneItem;
    public bool m_IsOpenBag;
    public bool m_IsUseState;

    public override void Init() => ClearData();

    public void ClearData()
    {
        m_CurItem = null;
        m_IsOpenBag = false;
        m_IsUseState = false;
    }

    public void OnclickItem(int id)
    {
        switch (id)
        {
            case 1:
                m_CurItem = m_AddTimeItem;
                m_CurItem?.UseItem();
                break;
            case 2:
                m_CurItem = m_MoveStopItem;
                m_CurItem?.UseItem();
                break;
            case 3:
                m_CurItem = m_ExplosionOneItem;
                m_IsUseState = true;
                break;
            default:
                m_CurItem = null;
                break;
        }
    }

    /// Every frame of the board's item state.
    public void UseItemUpdate()
    {
        if (!m_IsUseState) return;
        m_CurItem?.UseItem();
        m_IsUseState = false;
    }

    public void OnclickBag() { }
    public void Open() { }
    public void Close() { }
}
