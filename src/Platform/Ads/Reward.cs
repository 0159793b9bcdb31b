/*
 * Carries what a player earns by watching a rewarded advert through.
 */
namespace Quillbrook.Platform;

public sealed class Reward
{
    public string Label { get; init; } = "";
    public int Amount { get; init; }
}
