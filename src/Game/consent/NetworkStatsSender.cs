using Quillbrook.Engine;
using Quillbrook.Common;

namespace Quillbrook.Consent;

/// Stands where the stats sender will be: reports are written to the log, nothing is sent.
public class NetworkStatsSender : SingletonMono<NetworkStatsSender>
{
    public void SubmitScoreAmount(int score, int amount, bool isNewRecord) =>
        Log.Info($"stats: score {score}, amount {amount}, new record {isNewRecord} (no stats sender yet, nothing sent)");
}
