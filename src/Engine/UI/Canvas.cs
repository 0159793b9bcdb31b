using System.Numerics;

namespace Quillbrook.Engine.UI;

/// A drawing layer. Everything under it draws in its sort order; higher orders draw on top.
/// An object tree without a canvas above it draws in order 0.
/// A canvas with no canvas above it spans the window's canvas: each frame it takes the canvas's
/// size (or, with a <see cref="CanvasScaler"/>, the size that scaler asks for, scaled to fill),
/// and what is anchored to its edges follows them.
public sealed class Canvas : Behaviour
{
    public int SortOrder;

    protected override void LateUpdate()
    {
        // every frame for every canvas: plain type tests rather than the generic lookups
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (var i = 0; i < comps.Count; i++) if (comps[i] is Canvas) return;
        }
        var screen = (SceneObject.Scene ?? Scene.Current).Screen.CanvasSize;
        CanvasScaler? scaler = null;
        var own = SceneObject._components;
        for (var i = 0; i < own.Count && scaler == null; i++) scaler = own[i] as CanvasScaler;
        var (size, scale) = scaler is { IsActiveAndEnabled: true } ? scaler.Fit(screen) : (screen, 1f);
        if (Transform.Size != size) Transform.Resize(size);
        if (Transform.LocalScale.X != scale || Transform.LocalScale.Y != scale) Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}

/// Multiplies the alpha of everything under it, and can turn its pointer handling off.
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// Clips what is drawn under it to its own rectangle (scroll views).
public sealed class RectMask : Behaviour
{
}
