/*
 * Builds the commands with which an operator inspects and changes player accounts. Each builder
 * declares its options and an action that runs only when the command is invoked. The actions share
 * one order: check the plain arguments, open an existing store, look the player up if one is
 * named, then read or change it and print the outcome. Refusals are thrown as OperatorException,
 * before anything is changed. No state is kept between commands; the store is opened and disposed
 * within each action, and the private writers at the end give accounts and items their JSON form.
 */
using System.CommandLine;
using System.Text.Json;
using Backend.Auth;
using Backend.Storage;

namespace Backend.Operator;

/// <summary>Operator commands on one player: list, show, grant, ban, unban, delete.</summary>
internal static class PlayerCommands
{
    /// <summary>
    /// The catalog that grant looks in when --catalog-version is not given.
    /// </summary>
    public const string DefaultCatalogVersion = "Gloop Items";

    /// <summary>
    /// Returns four commands for the caller to add: player, which holds list, show and delete, and
    /// beside it grant, ban and unban. The clock goes to those that store or compare the current
    /// time, so a caller can supply its own.
    /// </summary>
    public static IEnumerable<Command> Create(TimeProvider time)
    {
        var player = new Command("player", "Look at or delete players.");
        player.Add(List());
        player.Add(Show());
        player.Add(Delete(time));
        return [player, Grant(time), Ban(time), Unban()];
    }

    private static Command List()
    {
        var db = OperatorContext.DatabaseOption();
        var command = new Command("list", "Print every player as one JSON line.") { db };
        command.SetAction(async result =>
        {
            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            // The list is awaited whole before the first line is printed. Deleted accounts are not
            // filtered out here; the Deleted field tells them apart.
            foreach (var account in await store.ListPlayersAsync().ConfigureAwait(false))
            {
                Console.Out.WriteLine(OperatorContext.JsonText(indented: false, writer => WriteAccount(writer, account, end: true)));
            }
        });
        return command;
    }

    /// <summary>
    /// Has two forms of output: with --key the bare stored text of one value, otherwise one
    /// indented JSON object. A deleted player that the store still returns is shown too, with the
    /// time in its Deleted field.
    /// </summary>
    private static Command Show()
    {
        var db = OperatorContext.DatabaseOption();
        var id = OperatorContext.PlayerOption();
        var key = new Option<string?>("--key") { Description = "Print only the stored text of this user-data key, e.g. PlayerData." };
        var command = new Command("show", "Print a player's account, user data and inventory as JSON.") { db, id, key };
        command.SetAction(async result =>
        {
            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            var account = await OperatorContext.RequirePlayerAsync(store, result.GetRequiredValue(id)).ConfigureAwait(false);
            var onlyKey = result.GetValue(key);
            if (onlyKey is not null)
            {
                var one = await store.GetUserDataAsync(account.PlayerId, [onlyKey]).ConfigureAwait(false);
                // A missing key is an error and not an empty line, so a script can tell it from a
                // stored empty value.
                if (!one.TryGetValue(onlyKey, out var value))
                {
                    throw new OperatorException($"Player {account.PlayerId} has no user data \"{onlyKey}\".");
                }

                // The value is printed as stored, without JSON quoting, so it can be redirected to
                // a file; WriteLine adds a line break at its end.
                Console.WriteLine(value.Value);
                return;
            }

            // Null in place of a key list asks for all of the player's keys. Both reads finish
            // before any output, because the callback of JsonText is synchronous and cannot await.
            var data = await store.GetUserDataAsync(account.PlayerId, null).ConfigureAwait(false);
            var inventory = await store.GetInventoryAsync(account.PlayerId).ConfigureAwait(false);
            Console.Out.WriteLine(OperatorContext.JsonText(indented: true, writer =>
            {
                // Leaves the account object open, so that UserData and Inventory become properties
                // of that same object; the last WriteEndObject in this callback closes it.
                WriteAccount(writer, account, end: false);
                writer.WriteStartObject("UserData");
                foreach (var (name, value) in data)
                {
                    writer.WriteStartObject(name);
                    writer.WriteString("Value", value.Value);
                    writer.WriteString("LastUpdated", OperatorContext.Time(value.UpdatedAt));
                    writer.WriteEndObject();
                }

                writer.WriteEndObject();
                writer.WriteStartArray("Inventory");
                foreach (var item in inventory)
                {
                    WriteInstance(writer, item);
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }));
        });
        return command;
    }

    /// <summary>
    /// Resolves the item in the catalog, expands a bundle into its contents and stores one new
    /// instance for each resulting item. The player, the catalog and the item must all exist before
    /// the first grant is made.
    /// </summary>
    private static Command Grant(TimeProvider time)
    {
        var db = OperatorContext.DatabaseOption();
        var id = OperatorContext.PlayerOption();
        var item = new Option<string>("--item-id") { Description = "Catalog item to grant; a bundle grants the items it lists.", Required = true };
        var version = new Option<string>("--catalog-version")
        {
            Description = "Catalog of the item.",
            DefaultValueFactory = _ => DefaultCatalogVersion,
        };
        var uses = new Option<int?>("--uses") { Description = "Uses of each granted instance; by default the catalog item's usage count." };
        var command = new Command("grant", "Put an item into a player's inventory.") { db, id, item, version, uses };
        command.SetAction(async result =>
        {
            var usesValue = result.GetValue(uses);
            // A missing --uses is null, which does not match this pattern and passes; 0 and
            // negative numbers are refused.
            if (usesValue is < 1)
            {
                throw new OperatorException("--uses must be 1 or more.");
            }

            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            var account = await OperatorContext.RequirePlayerAsync(store, result.GetRequiredValue(id)).ConfigureAwait(false);
            // RequirePlayerAsync does not look at the deletion mark, so it is checked here.
            if (account.DeletedAt is not null)
            {
                throw new OperatorException($"Player {account.PlayerId} was deleted.");
            }

            var catalogVersion = result.GetRequiredValue(version);
            var catalog = await store.GetCatalogAsync(catalogVersion).ConfigureAwait(false)
                ?? throw new OperatorException($"There is no catalog \"{catalogVersion}\".");
            var itemId = result.GetRequiredValue(item);
            // Ids are compared exactly, including case.
            var wanted = catalog.FirstOrDefault(i => i.ItemId == itemId)
                ?? throw new OperatorException($"Catalog \"{catalogVersion}\" has no item \"{itemId}\".");
            // A bundle is replaced by its contents and is not granted itself: one that lists A and
            // B gives two instances. Only one level is expanded. ToList resolves every contained
            // id now, so an id missing from the catalog throws before anything has been granted.
            var toGrant = wanted.BundledItemIds is null
                ? [wanted]
                : wanted.BundledItemIds.Select(contained => catalog.First(i => i.ItemId == contained)).ToList();

            foreach (var granted in toGrant)
            {
                // Each item is a store call of its own with a fresh instance id, and its line is
                // printed once that call returns, so the output shows what was granted if a later
                // call fails. An explicit --uses applies to every item of a bundle; otherwise each
                // takes its own usage count, which may be null.
                var instance = await store.GrantItemAsync(account.PlayerId, Secrets.NewId(), catalogVersion, granted,
                    usesValue ?? granted.UsageCount, time.GetUtcNow()).ConfigureAwait(false);
                Console.WriteLine($"Granted \"{instance.ItemId}\" to {account.PlayerId} as instance {instance.ItemInstanceId}" +
                    (instance.RemainingUses is { } n ? $" with {n} uses." : "."));
            }
        });
        return command;
    }

    /// <summary>
    /// Stores an end time on the account. Running it again sets the new end, whether earlier or
    /// later, without comparing it to the one already stored.
    /// </summary>
    private static Command Ban(TimeProvider time)
    {
        var db = OperatorContext.DatabaseOption();
        var id = OperatorContext.PlayerOption();
        var until = new Option<string>("--until") { Description = "End of the ban, e.g. 2030-01-31T18:00:00Z.", Required = true };
        var command = new Command("ban", "Bar a player from logging in, and end its sessions' use, until a time.") { db, id, until };
        command.SetAction(async result =>
        {
            var end = OperatorContext.ParseTime(result.GetRequiredValue(until), "--until");
            // An end equal to the current time is refused as well, since such a ban would be over
            // at once. This comes before the store is opened.
            if (end <= time.GetUtcNow())
            {
                throw new OperatorException("--until lies in the past; use unban to lift a ban.");
            }

            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            var account = await OperatorContext.RequirePlayerAsync(store, result.GetRequiredValue(id)).ConfigureAwait(false);
            await store.SetBannedUntilAsync(account.PlayerId, end).ConfigureAwait(false);
            Console.WriteLine($"Player {account.PlayerId} is banned until {OperatorContext.Time(end)}.");
        });
        return command;
    }

    private static Command Unban()
    {
        var db = OperatorContext.DatabaseOption();
        var id = OperatorContext.PlayerOption();
        var command = new Command("unban", "Lift a player's ban.") { db, id };
        command.SetAction(async result =>
        {
            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            var account = await OperatorContext.RequirePlayerAsync(store, result.GetRequiredValue(id)).ConfigureAwait(false);
            // Null clears the end time. The earlier value is not read, so unbanning a player who
            // has no ban reports the same result.
            await store.SetBannedUntilAsync(account.PlayerId, null).ConfigureAwait(false);
            Console.WriteLine($"Player {account.PlayerId} is not banned.");
        });
        return command;
    }

    /// <summary>
    /// Passes the current time to the store as the time of deletion. Grant later refuses an account
    /// that carries this mark.
    /// </summary>
    private static Command Delete(TimeProvider time)
    {
        var db = OperatorContext.DatabaseOption();
        var id = OperatorContext.PlayerOption();
        var command = new Command("delete", "Mark a player deleted: its logins are refused and its sessions end; its data is kept.") { db, id };
        command.SetAction(async result =>
        {
            await using var store = await OperatorContext.OpenExistingAsync(result.GetValue(db)).ConfigureAwait(false);
            var account = await OperatorContext.RequirePlayerAsync(store, result.GetRequiredValue(id)).ConfigureAwait(false);
            await store.MarkPlayerDeletedAsync(account.PlayerId, time.GetUtcNow()).ConfigureAwait(false);
            Console.WriteLine($"Player {account.PlayerId} is deleted.");
        });
        return command;
    }

    /// <summary>
    /// Writes the account's fields as the start of a JSON object. With end false the caller may add
    /// properties and must write the closing brace itself; list passes true and show passes false.
    /// </summary>
    private static void WriteAccount(Utf8JsonWriter writer, PlayerAccount account, bool end)
    {
        writer.WriteStartObject();
        writer.WriteString("PlayerId", account.PlayerId);
        writer.WriteString("EntityId", account.EntityId);
        writer.WriteString("Created", OperatorContext.Time(account.CreatedAt));
        WriteOptionalTime(writer, "LastLogin", account.LastLoginAt);
        WriteOptionalTime(writer, "BannedUntil", account.BannedUntil);
        WriteOptionalTime(writer, "Deleted", account.DeletedAt);
        writer.WriteString("DeviceModel", account.DeviceModel);
        writer.WriteString("OperatingSystem", account.OperatingSystem);
        if (end)
        {
            writer.WriteEndObject();
        }
    }

    private static void WriteInstance(Utf8JsonWriter writer, ItemInstanceRecord item)
    {
        writer.WriteStartObject();
        writer.WriteString("ItemInstanceId", item.ItemInstanceId);
        writer.WriteString("ItemId", item.ItemId);
        writer.WriteString("CatalogVersion", item.CatalogVersion);
        writer.WriteString("DisplayName", item.DisplayName);
        // Without a count the property is written as null and not left out, so every item has the
        // same set of fields.
        if (item.RemainingUses is { } uses)
        {
            writer.WriteNumber("RemainingUses", uses);
        }
        else
        {
            writer.WriteNull("RemainingUses");
        }

        writer.WriteString("Granted", OperatorContext.Time(item.GrantedAt));
        writer.WriteEndObject();
    }

    /// <summary>
    /// Keeps the property in the output even when the time is missing, so readers can rely on its
    /// name being there.
    /// </summary>
    private static void WriteOptionalTime(Utf8JsonWriter writer, string name, DateTimeOffset? time)
    {
        if (time is { } value)
        {
            writer.WriteString(name, OperatorContext.Time(value));
        }
        else
        {
            writer.WriteNull(name);
        }
    }
}
