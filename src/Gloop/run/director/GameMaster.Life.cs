using System.Numerics;
using Engine;
using Tally;

public sealed partial class GameMaster
{
    /// <summary>Ends a life: run by name one second of game time after the character's death.</summary>
    public void DisplayScoreBoard()
    {
        RefreshHighestCombo();
        RecordPlayerHistory();
        endScreen?.Show();
    }

    /// <summary>Counts one more round played; a revive takes it back, so a run counts once.</summary>
    public void RecordPlayerHistory()
    {
        var data = Run.Data;
        if (data is null) return;
        data.PlayerRounds += 1;
        Run.MarkDataForUpdate();
    }

    public void HideScoreBoard() => scoreboard?.GameObject.SetActive(false);

    /// <summary>
    /// The revive limit in force: the global settings' when they have been downloaded, else this scene's.
    /// </summary>
    public int ReviveLimit => Run.Account?.globalSettings?.ReviveLimiter ?? ReviveLimiter;

    /// <summary>Offers a revive by rewarded video while the run is under the limit; otherwise says the limit is reached.</summary>
    public void ShowRewardVideonConfirm()
    {
        var limit = ReviveLimit;
        if (ReviveCount < limit)
        {
            if (RewardVideoConfirm is null) return;
            if (RewardVideoConfirm.YesBtn is { } yes)
            {
                yes.OnClick.RemoveAllListeners();
                yes.OnClick.AddListener(RevivePlayer);
            }
            RewardVideoConfirm.Show();
            return;
        }
        ShowPopup("Only " + limit + " reward Ad can be watched per run");
    }

    void ShowPopup(string message)
    {
        if (PopupTemplate is null) return;
        var t = PopupTemplate.Transform;
        var popup = Instantiate(PopupTemplate, new Vector3(1f, 1f, 1f), 0f, t.Parent);
        popup.Transform.LocalScale = t.LocalScale;
        popup.GameObject.SetActive(true);
        popup.Show(message);
    }

    public void AddReviveCredits(int credits) => Prefs.SetInt("ReviveCredits", Prefs.GetInt("ReviveCredits", 0) + credits);

    /// <summary>
    /// Revives with the stored credits (all of them are used up by one revive, whatever the limit), or
    /// without one asks for a rewarded video while the run is under the limit.
    /// </summary>
    public void RevivePlayer()
    {
        if (Prefs.GetInt("ReviveCredits", 0) > 0)
        {
            ReviveWithCredit();
            return;
        }
        if (ReviveCount >= ReviveLimit) return;
        Run.Events.RaiseReviveVideoRequested();
        var ads = ADManager.instance;
        if (!ads.IsLive()) return;
        if (ads.GetRewardAdStatus() != AdMediation.AdState.Loaded)
        {
            // Asking for a video that is not there would do nothing at all; say so instead.
            RewardVideoConfirm?.Hide();
            ShowPopup(GameTexts.NoVideoReady);
            return;
        }
        // The revive itself waits for the reward; a video that is not ready, fails or is closed early revives nothing.
        ads.ShowrRewardedAd(OnRewardVideoSuccessCallback);
        RewardVideoConfirm?.Hide();
    }

    /// <summary>The reward of a watched video: one more credit, spent at once on the revive.</summary>
    public void OnRewardVideoSuccessCallback()
    {
        AddReviveCredits(1);
        RevivePlayer();
    }

    void ReviveWithCredit()
    {
        var player = Player;
        if (player is null) return;
        Prefs.SetInt("ReviveCredits", 0);
        var worn = Run.Data?.ActiveVanity ?? "";
        var revivePoint = FindNearestObjWithTag(player.GameObject, "JumpPoint");
        // An empty worn skin is the default one, which is what the character was spawned in.
        if (CurrentVanityID != worn && !(worn == "" && CurrentVanityID == "default"))
        {
            SpawnPlayer();
            CurrentVanityID = worn;
            player = Player!;
        }
        var data = Run.Data;
        if (data is not null) data.PlayerRounds -= 1;
        ReviveCount += 1;
        Run.MarkDataForUpdate();
        if (revivePoint is not null) player.AttachToAJumpPoint(revivePoint);
        else Log.Warning("<GameMaster.RevivePlayer> No free jump point above the character; it revives where it is.");
        player.RevivePlayer();
        JustRevived = true;
        if (redWall is not null)
        {
            var own = Transform.Position;
            redWall.Transform.Position = new Vector3(own.X, player.Transform.Position.Y - 150f, own.Z);
        }
        RewardVideoConfirm?.Hide();
        endScreen?.Hide();
        Run.Events.RaiseRevived();
    }

    /// <summary>The nearest free object with the tag at least <see cref="ReviveOffset"/> above <paramref name="from"/>.</summary>
    public static GameObject? FindNearestObjWithTag(GameObject from, string tag)
    {
        var p = from.Transform.Position;
        var offset = Instance.IsLive() ? Instance.ReviveOffset : 2f;
        GameObject? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var candidate in GameObject.FindGameObjectsWithTag(tag))
        {
            var c = candidate.Transform.Position;
            if (c.Y < p.Y + offset) continue;
            var jump = candidate.GetComponent<JumpPointController>();
            if (jump is not null && jump.hasBeenUsed) continue;
            var d = Vector3.DistanceSquared(c, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }
        return best;
    }
}
