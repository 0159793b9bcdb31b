namespace Quillbrook.Platform;

/// How the simulated mediation SDK behaves, from the settings file.
public sealed class MediationSdkOptions
{
    public string SdkKey { get; init; } = GameSettings.SampleSdkKey;
    public ConsentDialogState ConsentDialogState { get; init; } = ConsentDialogState.Unknown;
    public string CountryCode { get; init; } = "US";
    public float InitSeconds { get; init; } = 0.5f;
    public float LoadSeconds { get; set; } = 1f;
    /// Share of loads that fail, 0 to 1.
    public float FailureRate { get; set; }
    public float InterstitialSeconds { get; init; } = 3f;
    public float RewardedSeconds { get; init; } = 5f;

    /// The options of the settings; the country is the system's (its region) unless the settings
    /// name one, and whether consent rules apply follows the country unless the settings say.
    public static MediationSdkOptions From(GameSettings s, string systemCountry = "")
    {
        var country = s.Get("ads.country_code").Trim();
        if (country.Length == 0) country = systemCountry.Trim().ToUpperInvariant();
        return new MediationSdkOptions
        {
            SdkKey = s.Get("ads.sdk_key"),
            ConsentDialogState = s.Get("ads.consent_dialog_state").Trim().ToLowerInvariant() switch
            {
                "applies" => ConsentDialogState.Applies,
                "does_not_apply" => ConsentDialogState.DoesNotApply,
                "unknown" => ConsentDialogState.Unknown,
                _ => ConsentRegion.Of(country),
            },
            CountryCode = country,
            LoadSeconds = s.GetFloat("ads.load_seconds", 0, 600),
            FailureRate = s.GetFloat("ads.failure_rate", 0, 1),
            InterstitialSeconds = s.GetFloat("ads.interstitial_seconds", 0, 120),
            RewardedSeconds = s.GetFloat("ads.rewarded_seconds", 0, 120),
        };
    }

    /// The shape of a mediation key: 86 characters of the URL-safe Base64 alphabet.
    public static bool IsValidKey(string key)
    {
        if (key.Length != 86) return false;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }
}
