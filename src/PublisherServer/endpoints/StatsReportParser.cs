/*
 * Turns a raw query string into a StatsReport or a reason for refusing it. Parse makes one pass
 * over the pairs, sorting known names into locals and the rest into the custom list, and stops at
 * the first fault. Required fields and number formats are checked after the pass, so a bad pair is
 * reported before a missing field. The report also keeps the query text as received.
 */
using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;

namespace Quillbrook.PublisherServer;

/// <summary>
/// Reads a progress report from its query string: game_id and gaid, then score, amount and
/// is_new_record, and any other pair as a custom stat, in the order sent. Names are taken exactly
/// (the query collection of the framework would fold case and lose the order).
/// </summary>
public static class StatsReportParser
{
    /// <summary>
    /// The limits count characters after decoding, so "%20" counts as one.
    /// </summary>
    public const int MAX_ID_LENGTH = 128;
    public const int MAX_NAME_LENGTH = 64;
    public const int MAX_VALUE_LENGTH = 512;
    public const int MAX_CUSTOM_PAIRS = 32;

    /// <returns>The report, or null with the reason in <paramref name="error"/>.</returns>
    public static StatsReport? Parse(string? queryString, out string error)
    {
        var query = queryString ?? "";
        string? gameId = null, gaid = null, score = null, amount = null, isNewRecord = null;
        var custom = new List<KeyValuePair<string, string>>();
        // Ordinal comparison keeps "gaid" and "GAID" apart: the second is a custom stat, not a
        // duplicate.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        foreach (var pair in new QueryStringEnumerable(query))
        {
            // Decoding comes before the checks, so "ga%69d" is the same name as "gaid" and cannot
            // slip in as a second value.
            var name = pair.DecodeName().ToString();
            var value = pair.DecodeValue().ToString();
            if (name.Length == 0)
                return Fail("a parameter without a name", out error);
            if (!seen.Add(name))
                return Fail($"parameter \"{Shorten(name)}\" is given more than once", out error);
            switch (name)
            {
                case "game_id": gameId = value; break;
                case "gaid": gaid = value; break;
                case "score": score = value; break;
                case "amount": amount = value; break;
                case "is_new_record": isNewRecord = value; break;
                default:
                    if (name.Length > MAX_NAME_LENGTH)
                        return Fail($"custom stat name longer than {MAX_NAME_LENGTH} characters", out error);
                    if (value.Length > MAX_VALUE_LENGTH)
                        return Fail($"custom stat \"{name}\" longer than {MAX_VALUE_LENGTH} characters", out error);
                    // Tested before adding, so the 32nd custom pair is kept and the 33rd refuses
                    // the whole report.
                    if (custom.Count == MAX_CUSTOM_PAIRS)
                        return Fail($"more than {MAX_CUSTOM_PAIRS} custom stats", out error);
                    custom.Add(KeyValuePair.Create(name, value));
                    break;
            }
        }

        // An empty value, as in "game_id=", counts as missing.
        if (string.IsNullOrEmpty(gameId))
            return Fail("game_id is missing", out error);
        if (string.IsNullOrEmpty(gaid))
            return Fail("gaid is missing", out error);
        if (gameId.Length > MAX_ID_LENGTH || gaid.Length > MAX_ID_LENGTH)
            return Fail($"game_id and gaid are at most {MAX_ID_LENGTH} characters", out error);
        if (!TryCount(score, out var scoreValue))
            return Fail("score is not a whole number of 0 or more", out error);
        if (!TryCount(amount, out var amountValue))
            return Fail("amount is not a whole number of 0 or more", out error);
        bool newRecord;
        // Only these exact spellings pass; "true" in lower case is refused. Unlike score and
        // amount, the flag is required.
        switch (isNewRecord)
        {
            case "True": newRecord = true; break;
            case "False": newRecord = false; break;
            case null: return Fail("is_new_record is missing", out error);
            default: return Fail("is_new_record is neither True nor False", out error);
        }

        error = "";
        return new StatsReport(gameId, gaid, scoreValue, amountValue, newRecord, custom, query);
    }

    /// <summary>
    /// An absent number is valid and stays null, while "score=" is refused. NumberStyles.None
    /// admits digits only: "007" gives 7, but "-1", "+5", " 5" and anything above long.MaxValue
    /// fail.
    /// </summary>
    private static bool TryCount(string? text, out long? value)
    {
        value = null;
        if (text is null)
            return true;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed))
            return false;
        value = parsed;
        return true;
    }

    /// <summary>
    /// Sets the reason and returns null together, so a refusal in Parse is a single return
    /// statement.
    /// </summary>
    private static StatsReport? Fail(string reason, out string error)
    {
        error = reason;
        return null;
    }

    /// <summary>
    /// A text of 64 characters comes back whole; one of 65 becomes its first 64 plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= MAX_NAME_LENGTH ? text : text[..MAX_NAME_LENGTH] + "...";
}
