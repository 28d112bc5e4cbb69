/*
 * Handles the end of a life and the revive that can follow it. DisplayScoreBoard settles the
 * combo, counts the round and opens the end screen; RevivePlayer spends the stored credits, takes
 * that round back and closes the screen. Credits live in the preferences, rounds in the account
 * data.
 */
using System.Numerics;
using Engine;

public sealed partial class GameMaster
{
    /// <summary>Ends a life: run by name one second of game time after the character's death.</summary>
    public void DisplayScoreBoard()
    {
        // The combo still running at death has to be counted before the screen opens.
        RefreshHighestCombo();
        RecordPlayerHistory();
        endScreen?.Show();
    }

    public void RecordPlayerHistory()
    {
        var data = AccountManager.Instance?._Data;
        if (data is null) return;
        data.PlayerRounds += 1;
    }

    public void HideScoreBoard() { }

    public void AddReviveCredits(int credits) => Prefs.SetInt("ReviveCredits", Prefs.GetInt("ReviveCredits", 0) + credits);

    /// <summary>Revives with a stored credit; all stored credits are used up by one revive.</summary>
    public void RevivePlayer()
    {
        if (Prefs.GetInt("ReviveCredits", 0) <= 0) return;
        var player = PlayerController.Instance;
        // Checked before the credits are cleared, so a missing character costs nothing.
        if (!player.IsLive()) return;
        Prefs.SetInt("ReviveCredits", 0);
        var worn = AccountManager.Instance?._Data.ActiveVanity ?? "";
        // Searched before any respawn, so the distance is measured from where the character died.
        var revivePoint = FindNearestObjWithTag(player.GameObject, "JumpPoint");
        // An empty worn skin matches "default", so that pair needs no respawn.
        if (CurrentVanityID != worn && !(worn == "" && CurrentVanityID == "default"))
        {
            SpawnPlayer();
            CurrentVanityID = worn;
            player = PlayerController.Instance!;
        }
        var data = AccountManager.Instance?._Data;
        if (data is not null) data.PlayerRounds -= 1;
        ReviveCount += 1;
        if (revivePoint is not null) player.AttachToAJumpPoint(revivePoint);
        player.RevivePlayer();
        JustRevived = true;
        if (redWall is not null)
        {
            var own = Transform.Position;
            // Puts the wall 150 units below the revived character: at height 400 it goes to 250.
            redWall.Transform.Position = new Vector3(own.X, player.Transform.Position.Y - 150f, own.Z);
        }
        endScreen?.Hide();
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
            // Objects without a jump point controller count as free.
            if (jump is not null && jump.hasBeenUsed) continue;
            // Squared distances rank the same as real ones; on a tie the first found stays.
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
