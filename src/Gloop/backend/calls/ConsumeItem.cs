using System.Globalization;
using BackendClient.Models;
using Engine;

namespace Tally;

/// <summary>Uses up uses of one item instance of the player's inventory.</summary>
public sealed class ConsumeItem : PlayfabAPICall
{
    public string ItemInstanceId;
    public int ConsumeCount;

    public ConsumeItem(ServerManager manager, string itemInstanceId, int consumeCount) : base(manager)
    {
        ItemInstanceId = itemInstanceId ?? "";
        ConsumeCount = consumeCount;
    }

    public override void FireRequest() =>
        Transport.ConsumeItem(new ConsumeItemRequest { ItemInstanceId = ItemInstanceId, ConsumeCount = ConsumeCount },
            result =>
            {
                Log.Info("Remain:" + result.RemainingUses.ToString(CultureInfo.InvariantCulture));
                ReportSuccess(result);
            },
            error => OnPlayfabError(error));
}
