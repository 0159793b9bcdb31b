namespace Quillbrook.Ads;

/// A check without arguments that answers yes or no.
public delegate bool BoolDelegate();
