using Quillbrook.Engine;

namespace Quillbrook.UI;

/// Spins a UI element about z; negative speeds turn clockwise.
public sealed class UIRotate : Behaviour
{
    public Transform? rect;
    public float speed = -20f;

    protected override void Awake() => rect ??= Transform;

    protected override void Update()
    {
        if (rect != null) rect.LocalRotation += speed * Time.deltaTime;
    }
}
