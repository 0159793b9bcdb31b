namespace Quillbrook.Gameplay;

/// An item kept for a later effect: it does nothing yet.
public class ExplosionOneItem : ItemBase
{
}
