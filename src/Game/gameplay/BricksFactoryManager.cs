using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Tweening;
using Quillbrook.Common;

namespace Quillbrook.Gameplay;

/// Makes bricks from the template, as children of its own transform (the board's origin). A brick
/// that leaves the board comes back here, switched off, and a later shot takes it again, so a shot
/// does not copy the template (over a kilobyte of garbage each time).
public class BricksFactoryManager : MonoSingleton<BricksFactoryManager>
{
    public SceneObject? m_brick;

    /// Bricks the board can hold at once: five columns of seven above the launch line, and the
    /// shot that makes a column of eight and ends the game.
    public const int ReadyBricks = BoardModel.ColumnCount * 8;

    // switched off and ready for the next shot
    readonly List<Brick> _free = new(ReadyBricks);
    // off the board this frame: still drawn where they are, put away from the next frame on
    readonly List<(Brick brick, int frame)> _leaving = new(16);

    public Brick CreateBrick(int array, int index, int value)
    {
        if (m_brick == null) throw new InvalidOperationException("the brick factory has no brick template");
        PutAwayLeft(Time.frameCount);
        Brick brick;
        var reused = _free.Count > 0;
        if (reused)
        {
            brick = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            ResetFromTemplate(brick);
        }
        else brick = NewCopy();
        brick.Transform.LocalScale = Vector3.One;
        brick.Transform.LocalPosition = new Vector3((array - 2) * GameConstant.BrickSize, GameConstant.GameOverHeight, 0);
        brick.Init(array, index, value);
        if (reused)
        {
            // drawn over the others, as a new copy would be
            brick.Transform.SetAsLastSibling();
            brick.SceneObject.SetActive(true);
        }
        return brick;
    }

    /// Copies made ahead, so the first shots of a run do not pay for copying the template.
    public void KeepReady(int count)
    {
        if (m_brick == null) return;
        while (Transform.ChildCount < count)
        {
            var brick = NewCopy();
            brick.Pooled = true;
            brick.SceneObject.SetActive(false);
            _free.Add(brick);
        }
    }

    Brick NewCopy()
    {
        var brick = Component.Instantiate(m_brick!, Transform).GetComponent<Brick>()!;
        brick.MakeCallbacks();
        return brick;
    }

    /// A brick has left the board (merged away or slid out): it shows for the rest of this frame,
    /// as a destroyed one would, and is ready for reuse from the next.
    public void Release(Brick brick)
    {
        if (brick.Pooled) return;
        brick.Pooled = true;
        _leaving.Add((brick, Time.frameCount));
    }

    /// Every brick off the board at once, as when the board is cleared or rebuilt.
    public void ReleaseAll()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var brick = children[i].GetComponent<Brick>();
            // the switched-off ones are in the pool already
            if (brick == null || !brick.SceneObject.ActiveSelf) continue;
            brick.Pooled = true;
            PutAway(brick);
        }
        _leaving.Clear();
    }

    protected override void Update()
    {
        if (_leaving.Count > 0) PutAwayLeft(Time.frameCount);
    }

    // the bricks that left before the given frame
    void PutAwayLeft(int frame)
    {
        var kept = 0;
        for (var i = 0; i < _leaving.Count; i++)
        {
            var (brick, left) = _leaving[i];
            if (left < frame) PutAway(brick);
            else _leaving[kept++] = _leaving[i];
        }
        if (kept < _leaving.Count) _leaving.RemoveRange(kept, _leaving.Count - kept);
    }

    void PutAway(Brick brick)
    {
        brick.SceneObject.KillTweens();
        brick.SceneObject.SetActive(false);
        _free.Add(brick);
    }

    // everything a brick's life can change, back to what a new copy of the template has
    void ResetFromTemplate(Brick brick)
    {
        var template = m_brick!;
        var from = template.Transform;
        var to = brick.Transform;
        to.LocalPosition = from.LocalPosition; to.LocalScale = from.LocalScale; to.LocalRotation = from.LocalRotation;
        to.SizeDelta = from.SizeDelta; to.AnchorMin = from.AnchorMin; to.AnchorMax = from.AnchorMax; to.Pivot = from.Pivot;
        brick.ResetFrom(template.GetComponent<Brick>()!);
    }
}
