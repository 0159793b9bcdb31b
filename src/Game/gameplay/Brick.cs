using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Engine.UI;
using Quillbrook.Data;

namespace Quillbrook.Gameplay;

/// One numbered brick on the board. It only carries out moves and pops; the loop decides them and
/// waits while m_Tween is set.
public class Brick : Behaviour
{
    const float PictureSize = 101f;

    public int m_Array;
    public int m_Index;
    public int m_Number;
    public Image? m_Image;
    public bool m_Tween;
    public bool m_Destory;
    public int m_Count;
    public float m_Time = 0.5f;
    /// Off the board and back with the factory (or on its way there this frame).
    internal bool Pooled;

    // the ends of the animations, made once per brick rather than once per move; the moves
    // themselves are recyclable tweens, as nothing keeps them
    Action? _moved, _slidIn, _slid, _popped, _gone;

    /// Makes the ends of the animations now, with the copy, rather than on the brick's first shot.
    internal void MakeCallbacks()
    {
        _moved ??= Moved;
        _slidIn ??= SlidIn;
        _slid ??= Slid;
        _popped ??= Popped;
        _gone ??= Gone;
    }

    public void Init(int array, int index, int number)
    {
        m_Array = array;
        m_Index = index;
        m_Number = number;
        if (m_Image != null) m_Image.RaycastTarget = false;
        UpdateSize();
        ShowSprite();
    }

    /// A brick taken again from the factory starts as a new copy of the template would.
    internal void ResetFrom(Brick template)
    {
        m_Array = template.m_Array;
        m_Index = template.m_Index;
        m_Number = template.m_Number;
        m_Tween = template.m_Tween;
        m_Destory = template.m_Destory;
        m_Count = template.m_Count;
        m_Time = template.m_Time;
        Pooled = false;
        if (m_Image == null || template.m_Image is not { } look) return;
        m_Image.Sprite = look.Sprite;
        m_Image.Color = look.Color;
        m_Image.RaycastTarget = look.RaycastTarget;
        m_Image.Type = look.Type;
        m_Image.FillMethod = look.FillMethod;
        m_Image.FillAmount = look.FillAmount;
        m_Image.FillOrigin = look.FillOrigin;
        m_Image.FillClockwise = look.FillClockwise;
        m_Image.PreserveAspect = look.PreserveAspect;
        m_Image.Enabled = look.Enabled;
    }

    public void RefreshNumber(int number)
    {
        m_Number = number;
        UpdateSize();
        ShowSprite();
    }

    /// Applies the pending doublings and reports the merge that made the new value.
    public void RefreshNumber()
    {
        var count = m_Count;
        if (count != 0)
        {
            // long, so a long chain on a high value cannot wrap round to a small or negative one
            var grown = (long)m_Number << Math.Min(count, 40);
            m_Number = grown > int.MaxValue ? int.MaxValue : (int)grown;
        }
        UpdateSize();
        ShowSprite();
        if (count != 0 && m_Number <= GameConstant.BrickMaxValue) GamePlayManager.Instance.AddBrickNumDic(m_Number);
        m_Count = 0;
    }

    public void UpdateSize()
    {
        if (m_Image != null) m_Image.Transform.SizeDelta = new Vector2(PictureSize, PictureSize);
    }

    void ShowSprite()
    {
        if (m_Image == null) return;
        m_Image.Sprite = ConfigeManager.Instance.GetValueIcon(m_Number > GameConstant.BrickMaxValue ? -1 : m_Number);
    }

    public void MoveTarget()
    {
        m_Tween = true;
        Transform.LocalMoveTo(GamePlayManager.GetBrickMapPos(m_Array, m_Index), m_Time).OnComplete(_moved ??= Moved).SetRecyclable();
    }

    void Moved() => m_Tween = false;

    /// 1 left, 2 right, 3 up, 4 down; anything else stays put.
    public void MoveToCombine(int dir)
    {
        var v = dir switch
        {
            1 => new Vector3(-1, 0, 0),
            2 => new Vector3(1, 0, 0),
            3 => new Vector3(0, 1, 0),
            4 => new Vector3(0, -1, 0),
            _ => Vector3.Zero,
        };
        if (v == Vector3.Zero) return;
        MoveDir(v, m_Time, true);
    }

    public void MoveDir(Vector3 dir, float time, bool destory)
    {
        m_Tween = true;
        var to = Transform.LocalPosition + dir * GameConstant.BrickSize;
        Transform.LocalMoveTo(to, time).OnComplete(destory ? _slidIn ??= SlidIn : _slid ??= Slid).SetRecyclable();
    }

    void SlidIn() { m_Tween = false; m_Destory = true; }
    void Slid() { m_Tween = false; m_Destory = false; }

    public void ShowCombine()
    {
        m_Tween = true;
        Transform.ScaleTo(1.5f, m_Time).OnComplete(_popped ??= Popped).SetRecyclable();
    }

    void Popped()
    {
        Transform.LocalScale = Vector3.One;
        m_Tween = false;
    }

    /// Slides the brick out through the bottom of the board, then it is gone (back to the factory).
    public void MoveToDeep(float delay)
    {
        m_Tween = true;
        m_Index += 7;
        Transform.LocalMoveTo(GamePlayManager.GetBrickMapPos(m_Array, m_Index), 0.5f).SetDelay(delay).OnComplete(_gone ??= Gone).SetRecyclable();
    }

    void Gone()
    {
        m_Tween = false;
        BricksFactoryManager.Instance.Release(this);
    }
}
