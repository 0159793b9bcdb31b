/*
 * Keeps the board coin's cell and its picture together. Show places it at once, MoveTarget slides
 * it to another cell and Hide removes it. The cell and m_State are kept even when there is no
 * picture object, so the State, Array and Index readers don't depend on one.
 */
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Common;
using Quillbrook.Gameplay;

namespace Quillbrook.UI;

/// The coin that sits on the board until a shot into its column collects it.
public class MoneyManager : MonoSingleton<MoneyManager>
{
    public float m_Time = 1f;
    public SceneObject? m_Money;
    public int m_Array;
    public int m_Index;
    public bool m_State;
    public bool m_Tween;

    public int Array => m_Array;
    public int Index => m_Index;
    public bool State => m_State;
    public bool Tween => m_Tween;

    protected override void Awake()
    {
        base.Awake();
        m_Money?.SetActive(false);
        m_State = false;
    }

    public void Show(int array, int index)
    {
        m_Array = array;
        m_Index = index;
        m_State = true;
        if (m_Money == null) return;
        m_Money.Transform.KillTweens();
        m_Tween = false;
        m_Money.SetActive(true);
        m_Money.Transform.LocalPosition = GamePlayManager.GetBrickMapPos(array, index);
    }

    public void MoveTarget(int array, int index)
    {
        // The new cell is recorded before the slide starts: during the move Array and Index
        // already name the destination, and m_Tween tells that the picture is still on its way.
        m_Array = array;
        m_Index = index;
        if (m_Money == null) return;
        m_Tween = true;
        m_Money.Transform.LocalMoveTo(GamePlayManager.GetBrickMapPos(array, index), m_Time).OnComplete(() => m_Tween = false);
    }

    public void ShowTweener() => Hide();

    public void Hide()
    {
        m_State = false;
        // Cleared directly, because the slide killed below is not left to reach its completion
        // step.
        m_Tween = false;
        if (m_Money == null) return;
        m_Money.Transform.KillTweens();
        m_Money.SetActive(false);
    }
}
