/*
 * Tells how the latest fetch went; Pending marks an overlapping call.
 */
namespace Quillbrook.Platform;

public enum LastFetchStatus { NoFetchYet, Success, Failure, Pending }
