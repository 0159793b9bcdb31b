namespace Quillbrook.Platform;

/// The SDK's nine banner places.
public enum BannerPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }
