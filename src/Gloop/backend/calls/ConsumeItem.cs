using System.Globalization;
using BackendClient.Models;
using Engine;

namespace Tally;

/// <summary>
/// Uses up uses of one item instance of the player's inventory. Every send of this call, the retries of a
/// lost answer included, carries the same request id, so the service takes the uses once and answers a
/// resend with the first result rather than "uses exhausted".
/// </summary>
public sealed class ConsumeItem : PlayfabAPICall
{
    public string ItemInstanceId;
    public int ConsumeCount;
    public readonly string RequestId = Guid.NewGuid().ToString("N");

    public ConsumeItem(ServerManager manager, string itemInstanceId, int consumeCount) : base(manager)
    {
        ItemInstanceId = itemInstanceId ?? "";
        ConsumeCount = consumeCount;
    }

    public override void FireRequest() =>
        Transport.ConsumeItem(new ConsumeItemRequest { ItemInstanceId = ItemInstanceId, ConsumeCount = ConsumeCount, RequestId = RequestId },
            result =>
            {
                Log.Info("Remain:" + result.RemainingUses.ToString(CultureInfo.InvariantCulture));
                ReportSuccess(result);
            },
            error => OnPlayfabError(error));
}
