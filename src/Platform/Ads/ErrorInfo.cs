/*
 * Carries the code and text of a failed load or failed show.
 */
namespace Quillbrook.Platform;

public sealed class ErrorInfo
{
    public const int NoFill = 204;
    public const int AdNotReady = -24;
    public const int DisplayFailed = -4205;

    public int Code { get; init; }
    public string Message { get; init; } = "";
}
