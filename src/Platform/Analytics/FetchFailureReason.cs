/*
 * Invalid is the zero value, so an unset reason reads as that.
 */
namespace Quillbrook.Platform;

public enum FetchFailureReason { Invalid, Throttled, Error }
