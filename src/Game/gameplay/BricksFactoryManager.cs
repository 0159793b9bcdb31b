using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Common;

namespace Quillbrook.Gameplay;

/// Makes bricks from the template, as children of its own transform (the board's origin).
public class BricksFactoryManager : MonoSingleton<BricksFactoryManager>
{
    public SceneObject? m_brick;

    public Brick CreateBrick(int array, int index, int value)
    {
        if (m_brick == null) throw new InvalidOperationException("the brick factory has no brick template");
        var o = Component.Instantiate(m_brick, Transform);
        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalPosition = new Vector3((array - 2) * GameConstant.BrickSize, GameConstant.GameOverHeight, 0);
        var brick = o.GetComponent<Brick>()!;
        brick.Init(array, index, value);
        return brick;
    }
}
