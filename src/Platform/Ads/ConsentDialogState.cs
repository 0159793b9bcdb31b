namespace Quillbrook.Platform;

/// Whether consent rules apply to the player, as the mediation SDK finds it at start.
public enum ConsentDialogState { Unknown, Applies, DoesNotApply }
