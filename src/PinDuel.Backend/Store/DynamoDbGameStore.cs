using System.Globalization;
using Amazon.DynamoDBv2;
using Amazon.DynamoDBv2.Model;
using Amazon.Runtime;
using PinDuel.Backend.Functions;

namespace PinDuel.Backend.Store;

/// <summary>
/// The store for deployments that outgrow one machine: one DynamoDB table. Pairing is a transaction that removes
/// the host's lobby entry and sets the guest only if the match still waits; event delivery moves a per-side cursor
/// with a conditional write, so of two concurrent "getEvent"s only one hands out a given event.
/// </summary>
/// <remarks>
/// Items: "user#ID" (identity binding, current match, name and trophies, indexed for the ranking),
/// "identity#ID", "match#ID", "lobby" entries (one per waiting host, ordered by creation), and
/// "events#MATCH#SIDE" with one item per event ordered by sequence number. Old matches and events expire
/// through the table's time-to-live attribute "expires".
/// </remarks>
public sealed class DynamoDbGameStore(IAmazonDynamoDB client, string tableName) : IGameStore
{
    private const string RankingIndex = "ranking";
    private const string Lobby = "lobby";
    private const int MaxAttempts = 20;
    private static readonly TimeSpan Retention = TimeSpan.FromHours(2);

    public static IAmazonDynamoDB CreateClient(string? serviceUrl, string? region)
    {
        if (string.IsNullOrEmpty(serviceUrl))
        {
            return region is null ? new AmazonDynamoDBClient() : new AmazonDynamoDBClient(Amazon.RegionEndpoint.GetBySystemName(region));
        }
        var config = new AmazonDynamoDBConfig { ServiceURL = serviceUrl, AuthenticationRegion = region ?? "us-east-1" };
        // A local emulator takes any key; real credentials from the environment win when present.
        return Environment.GetEnvironmentVariable("AWS_ACCESS_KEY_ID") is { Length: > 0 }
            ? new AmazonDynamoDBClient(config)
            : new AmazonDynamoDBClient(new BasicAWSCredentials("local", "local"), config);
    }

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        try
        {
            await client.DescribeTableAsync(tableName, cancellationToken);
            return;
        }
        catch (ResourceNotFoundException)
        {
        }
        try
        {
            await client.CreateTableAsync(new CreateTableRequest
            {
                TableName = tableName,
                BillingMode = BillingMode.PAY_PER_REQUEST,
                AttributeDefinitions =
                [
                    new AttributeDefinition("pk", ScalarAttributeType.S),
                    new AttributeDefinition("sk", ScalarAttributeType.S),
                    new AttributeDefinition("rk", ScalarAttributeType.S),
                    new AttributeDefinition("rs", ScalarAttributeType.S),
                ],
                KeySchema = [new KeySchemaElement("pk", KeyType.HASH), new KeySchemaElement("sk", KeyType.RANGE)],
                GlobalSecondaryIndexes =
                [
                    new GlobalSecondaryIndex
                    {
                        IndexName = RankingIndex,
                        KeySchema = [new KeySchemaElement("rk", KeyType.HASH), new KeySchemaElement("rs", KeyType.RANGE)],
                        Projection = new Projection { ProjectionType = ProjectionType.ALL },
                    },
                ],
            }, cancellationToken);
        }
        catch (ResourceInUseException)
        {
            // Another host created it at the same moment.
        }
        for (var i = 0; i < 120; i++)
        {
            var table = await client.DescribeTableAsync(tableName, cancellationToken);
            if (table.Table.TableStatus == TableStatus.ACTIVE)
            {
                break;
            }
            await Task.Delay(500, cancellationToken);
        }
        try
        {
            await client.UpdateTimeToLiveAsync(new UpdateTimeToLiveRequest
            {
                TableName = tableName,
                TimeToLiveSpecification = new TimeToLiveSpecification { AttributeName = "expires", Enabled = true },
            }, cancellationToken);
        }
        catch (AmazonDynamoDBException)
        {
            // Expiry is housekeeping; a table without it still works.
        }
    }

    public Task CreateIdentityAsync(string identityId, string poolId, DateTimeOffset now) =>
        client.PutItemAsync(new PutItemRequest
        {
            TableName = tableName,
            Item = new()
            {
                ["pk"] = S("identity#" + identityId), ["sk"] = S("-"),
                ["pool"] = S(poolId), ["created"] = N(now.ToUnixTimeMilliseconds()),
            },
        });

    public async Task<bool> IdentityExistsAsync(string identityId)
    {
        var item = await GetAsync("identity#" + identityId);
        return item is not null;
    }

    public async Task<bool> ClaimUserAsync(string userId, string identityId)
    {
        try
        {
            await client.PutItemAsync(new PutItemRequest
            {
                TableName = tableName,
                Item = new() { ["pk"] = S("user#" + userId), ["sk"] = S("-"), ["identity"] = S(identityId), ["uid"] = S(userId) },
                ConditionExpression = "attribute_not_exists(pk)",
            });
            return true;
        }
        catch (ConditionalCheckFailedException)
        {
            var item = await GetAsync("user#" + userId);
            return item is not null && Str(item, "identity") == identityId;
        }
    }

    public async Task<StartOutcome> StartMatchmakingAsync(PlayerCard player, DateTimeOffset now, TimeSpan hostFreshFor)
    {
        await LeaveCurrentMatchAsync(player.UserId);
        var nowMs = now.ToUnixTimeMilliseconds();
        var freshMs = nowMs - (long)hostFreshFor.TotalMilliseconds;
        Dictionary<string, AttributeValue>? start = null;
        for (var page = 0; page < 10; page++)
        {
            var lobby = await client.QueryAsync(new QueryRequest
            {
                TableName = tableName,
                KeyConditionExpression = "pk = :p",
                ExpressionAttributeValues = new() { [":p"] = S(Lobby) },
                ConsistentRead = true,
                Limit = 25,
                ExclusiveStartKey = start,
            });
            foreach (var entry in lobby.Items ?? [])
            {
                if (Str(entry, "hostId") == player.UserId || Num(entry, "hostSeen") < freshMs)
                {
                    continue;
                }
                var host = new PlayerCard(Str(entry, "hostId")!, Str(entry, "hostName") ?? "", (int)Num(entry, "hostBall"));
                var matchId = Str(entry, "matchId")!;
                if (await TryJoinAsync(entry, matchId, player, nowMs))
                {
                    return new StartOutcome(matchId, host);
                }
            }
            start = lobby.LastEvaluatedKey;
            if (start is null || start.Count == 0)
            {
                break;
            }
        }

        var newId = MatchIds.New();
        var lobbyKey = nowMs.ToString("D15", CultureInfo.InvariantCulture) + "#" + newId;
        await client.TransactWriteItemsAsync(new TransactWriteItemsRequest
        {
            TransactItems =
            [
                new TransactWriteItem
                {
                    Put = new Put
                    {
                        TableName = tableName,
                        Item = new()
                        {
                            ["pk"] = S("match#" + newId), ["sk"] = S("-"), ["waiting"] = N(1), ["lobbyKey"] = S(lobbyKey),
                            ["hostId"] = S(player.UserId), ["hostName"] = S(player.Name), ["hostBall"] = N(player.Ball),
                            ["hostSeen"] = N(nowMs), ["hostLeft"] = N(0), ["hostSent"] = N(0), ["hostDelivered"] = N(0),
                            ["expires"] = N(Expiry(now)),
                        },
                        ConditionExpression = "attribute_not_exists(pk)",
                    },
                },
                new TransactWriteItem { Put = LobbyEntry(lobbyKey, newId, player, nowMs, now) },
                new TransactWriteItem { Update = SetCurrentMatch(player.UserId, newId) },
            ],
        });
        return new StartOutcome(newId, null);
    }

    public async Task<CheckOutcome> CheckMatchmakingAsync(string matchId, string userId, DateTimeOffset now)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var match = await GetAsync("match#" + matchId) ?? throw new MatchNotFoundException("No match has this matchId.");
            if (Str(match, "hostId") != userId)
            {
                throw new AccessDeniedException("Only the host of a match may check it for a guest.");
            }
            if (Num(match, "hostLeft") != 0)
            {
                return new CheckOutcome(null);
            }
            var nowMs = now.ToUnixTimeMilliseconds();
            if (Str(match, "guestId") is { } guestId)
            {
                await client.UpdateItemAsync(new UpdateItemRequest
                {
                    TableName = tableName,
                    Key = Key("match#" + matchId),
                    UpdateExpression = "SET hostSeen = :t, expires = :e",
                    ExpressionAttributeValues = new() { [":t"] = N(nowMs), [":e"] = N(Expiry(now)) },
                });
                return new CheckOutcome(new PlayerCard(guestId, Str(match, "guestName") ?? "", (int)Num(match, "guestBall")));
            }
            var host = new PlayerCard(userId, Str(match, "hostName") ?? "", (int)Num(match, "hostBall"));
            try
            {
                // A host that comes back after a silence is matchable again.
                await client.TransactWriteItemsAsync(new TransactWriteItemsRequest
                {
                    TransactItems =
                    [
                        new TransactWriteItem
                        {
                            Update = new Update
                            {
                                TableName = tableName,
                                Key = Key("match#" + matchId),
                                UpdateExpression = "SET hostSeen = :t, waiting = :one, expires = :e",
                                ConditionExpression = "attribute_not_exists(guestId) AND hostLeft = :zero",
                                ExpressionAttributeValues = new()
                                {
                                    [":t"] = N(nowMs), [":one"] = N(1), [":zero"] = N(0), [":e"] = N(Expiry(now)),
                                },
                            },
                        },
                        new TransactWriteItem { Put = LobbyEntry(Str(match, "lobbyKey")!, matchId, host, nowMs, now) },
                    ],
                });
                return new CheckOutcome(null);
            }
            catch (TransactionCanceledException)
            {
                // A guest joined or the host left meanwhile: read again.
            }
        }
        throw new InvalidOperationException("The match kept changing while it was checked.");
    }

    public Task CancelAsync(string userId, DateTimeOffset now) => LeaveCurrentMatchAsync(userId);

    public async Task<bool> SendEventsAsync(string matchId, string userId, bool isGuest, IReadOnlyList<string> events,
        DateTimeOffset now, TimeSpan goneAfter, int maxPending)
    {
        var side = isGuest ? "guest" : "host";
        var nowMs = now.ToUnixTimeMilliseconds();
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var (self, opponent) = await ReadSidesAsync(matchId, userId, isGuest);
            if (self.Left || opponent is null)
            {
                return false;
            }
            if (self.Sent - self.Delivered + events.Count > maxPending)
            {
                throw new InvalidRequestException(
                    $"More than {maxPending} events would wait for the opponent; the opponent is not fetching them.");
            }
            var items = new List<TransactWriteItem>(events.Count + 1)
            {
                new()
                {
                    Update = new Update
                    {
                        TableName = tableName,
                        Key = Key("match#" + matchId),
                        UpdateExpression = $"SET {side}Sent = :new, {side}Seen = :t, expires = :e",
                        ConditionExpression = $"{side}Sent = :old",
                        ExpressionAttributeValues = new()
                        {
                            [":new"] = N(self.Sent + events.Count), [":old"] = N(self.Sent), [":t"] = N(nowMs), [":e"] = N(Expiry(now)),
                        },
                    },
                },
            };
            var seq = self.Sent;
            foreach (var body in events)
            {
                seq++;
                items.Add(new TransactWriteItem
                {
                    Put = new Put
                    {
                        TableName = tableName,
                        Item = new()
                        {
                            ["pk"] = S(EventsKey(matchId, isGuest ? 1 : 0)), ["sk"] = S(Seq(seq)),
                            ["body"] = S(body), ["expires"] = N(Expiry(now)),
                        },
                    },
                });
            }
            try
            {
                await client.TransactWriteItemsAsync(new TransactWriteItemsRequest { TransactItems = items });
                return opponent.IsOn(nowMs, goneAfter);
            }
            catch (TransactionCanceledException)
            {
                // Another send of the same side took these sequence numbers: read again.
            }
        }
        throw new InvalidOperationException("Too many concurrent sends on one match.");
    }

    public async Task<ReceiveOutcome> ReceiveEventsAsync(string matchId, string userId, bool isGuest, string? opponentId,
        DateTimeOffset now, TimeSpan goneAfter, int maxEvents)
    {
        var side = isGuest ? "guest" : "host";
        var opponentSide = isGuest ? "host" : "guest";
        var sender = isGuest ? 0 : 1;
        var nowMs = now.ToUnixTimeMilliseconds();
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var (self, opponent) = await ReadSidesAsync(matchId, userId, isGuest);
            if (opponent is null)
            {
                return new ReceiveOutcome([], false);
            }
            if (!string.IsNullOrEmpty(opponentId) && opponentId != opponent.UserId)
            {
                throw new AccessDeniedException("opponentId is not the opponent in this match.");
            }
            if (self.Left)
            {
                return new ReceiveOutcome([], false);
            }
            var events = new List<string>();
            if (opponent.Sent > opponent.Delivered)
            {
                var page = await client.QueryAsync(new QueryRequest
                {
                    TableName = tableName,
                    KeyConditionExpression = "pk = :p AND sk > :d",
                    ExpressionAttributeValues = new() { [":p"] = S(EventsKey(matchId, sender)), [":d"] = S(Seq(opponent.Delivered)) },
                    ConsistentRead = true,
                    Limit = maxEvents,
                });
                var expected = opponent.Delivered + 1;
                foreach (var item in page.Items ?? [])
                {
                    if (Str(item, "sk") != Seq(expected))
                    {
                        break;
                    }
                    events.Add(Str(item, "body")!);
                    expected++;
                }
            }
            var delivered = opponent.Delivered + events.Count;
            try
            {
                await client.UpdateItemAsync(new UpdateItemRequest
                {
                    TableName = tableName,
                    Key = Key("match#" + matchId),
                    UpdateExpression = $"SET {opponentSide}Delivered = :new, {side}Seen = :t, expires = :e",
                    ConditionExpression = $"{opponentSide}Delivered = :old",
                    ExpressionAttributeValues = new()
                    {
                        [":new"] = N(delivered), [":old"] = N(opponent.Delivered), [":t"] = N(nowMs), [":e"] = N(Expiry(now)),
                    },
                });
            }
            catch (ConditionalCheckFailedException)
            {
                // A concurrent "getEvent" handed these out: start over from its cursor.
                continue;
            }
            await DeleteEventsAsync(matchId, sender, opponent.Delivered + 1, delivered);
            return new ReceiveOutcome(events, opponent.IsOn(nowMs, goneAfter));
        }
        throw new InvalidOperationException("Too many concurrent reads on one match.");
    }

    public Task SetTrophiesAsync(string userId, string name, int trophies, DateTimeOffset now) =>
        client.UpdateItemAsync(new UpdateItemRequest
        {
            TableName = tableName,
            Key = Key("user#" + userId),
            UpdateExpression = "SET #n = :n, trophies = :t, rk = :rk, rs = :rs",
            ConditionExpression = "attribute_exists(pk)",
            ExpressionAttributeNames = new() { ["#n"] = "name" },
            ExpressionAttributeValues = new()
            {
                [":n"] = S(name), [":t"] = N(trophies), [":rk"] = S("all"), [":rs"] = S(RankKey(trophies, userId)),
            },
        });

    public async Task<IReadOnlyList<RankingEntry>> GetRankingAsync(string userId, int size)
    {
        var entries = new List<RankingEntry>(size);
        if (size <= 0)
        {
            return entries;
        }
        var top = await client.QueryAsync(new QueryRequest
        {
            TableName = tableName,
            IndexName = RankingIndex,
            KeyConditionExpression = "rk = :rk",
            ExpressionAttributeValues = new() { [":rk"] = S("all") },
            Limit = size,
        });
        foreach (var item in top.Items ?? [])
        {
            entries.Add(new RankingEntry(Str(item, "uid")!, entries.Count + 1, Str(item, "name") ?? "", (int)Num(item, "trophies")));
        }
        if (entries.All(e => e.UserId != userId) && await GetAsync("user#" + userId) is { } own && own.ContainsKey("trophies"))
        {
            var trophies = (int)Num(own, "trophies");
            long ahead = 0;
            Dictionary<string, AttributeValue>? start = null;
            do
            {
                var count = await client.QueryAsync(new QueryRequest
                {
                    TableName = tableName,
                    IndexName = RankingIndex,
                    KeyConditionExpression = "rk = :rk AND rs < :rs",
                    ExpressionAttributeValues = new() { [":rk"] = S("all"), [":rs"] = S(RankKey(trophies, userId)) },
                    Select = Select.COUNT,
                    ExclusiveStartKey = start,
                });
                ahead += count.Count ?? 0;
                start = count.LastEvaluatedKey;
            }
            while (start is { Count: > 0 });
            if (entries.Count == size)
            {
                entries.RemoveAt(size - 1);
            }
            entries.Add(new RankingEntry(userId, ahead + 1, Str(own, "name") ?? "", trophies));
        }
        return entries;
    }

    /// <summary>Nothing to do: old matches and events leave through the table's time-to-live.</summary>
    public Task PurgeAsync(DateTimeOffset before) => Task.CompletedTask;

    public ValueTask DisposeAsync()
    {
        client.Dispose();
        return ValueTask.CompletedTask;
    }

    private sealed record Side(string UserId, bool Left, long SeenMs, long Sent, long Delivered)
    {
        public bool IsOn(long nowMs, TimeSpan goneAfter) => !Left && nowMs - SeenMs <= (long)goneAfter.TotalMilliseconds;
    }

    private async Task<(Side Self, Side? Opponent)> ReadSidesAsync(string matchId, string userId, bool isGuest)
    {
        var match = await GetAsync("match#" + matchId) ?? throw new MatchNotFoundException("No match has this matchId.");
        var host = ReadSide(match, "host")!;
        var guest = ReadSide(match, "guest");
        var self = isGuest ? guest : host;
        if (self is null || self.UserId != userId)
        {
            throw new AccessDeniedException(isGuest ? "userId is not the guest of this match." : "userId is not the host of this match.");
        }
        return (self, isGuest ? host : guest);
    }

    private static Side? ReadSide(Dictionary<string, AttributeValue> match, string side) =>
        Str(match, side + "Id") is { } id
            ? new Side(id, Num(match, side + "Left") != 0, Num(match, side + "Seen"), Num(match, side + "Sent"), Num(match, side + "Delivered"))
            : null;

    private async Task<bool> TryJoinAsync(Dictionary<string, AttributeValue> entry, string matchId, PlayerCard player, long nowMs)
    {
        try
        {
            await client.TransactWriteItemsAsync(new TransactWriteItemsRequest
            {
                TransactItems =
                [
                    new TransactWriteItem
                    {
                        Delete = new Delete
                        {
                            TableName = tableName,
                            Key = new() { ["pk"] = S(Lobby), ["sk"] = entry["sk"] },
                            ConditionExpression = "attribute_exists(pk)",
                        },
                    },
                    new TransactWriteItem
                    {
                        Update = new Update
                        {
                            TableName = tableName,
                            Key = Key("match#" + matchId),
                            UpdateExpression = "SET waiting = :zero, guestId = :u, guestName = :n, guestBall = :b, guestSeen = :t, "
                                + "guestLeft = :zero, guestSent = :zero, guestDelivered = :zero",
                            ConditionExpression = "waiting = :one AND attribute_not_exists(guestId) AND hostLeft = :zero",
                            ExpressionAttributeValues = new()
                            {
                                [":zero"] = N(0), [":one"] = N(1), [":u"] = S(player.UserId), [":n"] = S(player.Name),
                                [":b"] = N(player.Ball), [":t"] = N(nowMs),
                            },
                        },
                    },
                    new TransactWriteItem { Update = SetCurrentMatch(player.UserId, matchId) },
                ],
            });
            return true;
        }
        catch (TransactionCanceledException)
        {
            return false;
        }
    }

    private async Task LeaveCurrentMatchAsync(string userId)
    {
        var user = await GetAsync("user#" + userId);
        if (user is null || Str(user, "matchId") is not { } matchId)
        {
            return;
        }
        var match = await GetAsync("match#" + matchId);
        if (match is not null)
        {
            var side = Str(match, "hostId") == userId ? "host" : Str(match, "guestId") == userId ? "guest" : null;
            if (side is not null)
            {
                await client.UpdateItemAsync(new UpdateItemRequest
                {
                    TableName = tableName,
                    Key = Key("match#" + matchId),
                    UpdateExpression = $"SET {side}Left = :one, waiting = :zero",
                    ExpressionAttributeValues = new() { [":one"] = N(1), [":zero"] = N(0) },
                });
                if (side == "host" && Str(match, "lobbyKey") is { } lobbyKey)
                {
                    await client.DeleteItemAsync(new DeleteItemRequest
                    {
                        TableName = tableName,
                        Key = new() { ["pk"] = S(Lobby), ["sk"] = S(lobbyKey) },
                    });
                }
            }
        }
        try
        {
            await client.UpdateItemAsync(new UpdateItemRequest
            {
                TableName = tableName,
                Key = Key("user#" + userId),
                UpdateExpression = "REMOVE matchId",
                ConditionExpression = "matchId = :m",
                ExpressionAttributeValues = new() { [":m"] = S(matchId) },
            });
        }
        catch (ConditionalCheckFailedException)
        {
            // The player already started another search.
        }
    }

    private async Task DeleteEventsAsync(string matchId, int sender, long from, long to)
    {
        var keys = new List<WriteRequest>();
        for (var seq = from; seq <= to; seq++)
        {
            keys.Add(new WriteRequest(new DeleteRequest(new() { ["pk"] = S(EventsKey(matchId, sender)), ["sk"] = S(Seq(seq)) })));
        }
        foreach (var chunk in keys.Chunk(25))
        {
            await client.BatchWriteItemAsync(new BatchWriteItemRequest { RequestItems = new() { [tableName] = [.. chunk] } });
        }
    }

    private Put LobbyEntry(string lobbyKey, string matchId, PlayerCard host, long seenMs, DateTimeOffset now) => new()
    {
        TableName = tableName,
        Item = new()
        {
            ["pk"] = S(Lobby), ["sk"] = S(lobbyKey), ["matchId"] = S(matchId),
            ["hostId"] = S(host.UserId), ["hostName"] = S(host.Name), ["hostBall"] = N(host.Ball),
            ["hostSeen"] = N(seenMs), ["expires"] = N(Expiry(now)),
        },
    };

    private Update SetCurrentMatch(string userId, string matchId) => new()
    {
        TableName = tableName,
        Key = Key("user#" + userId),
        UpdateExpression = "SET matchId = :m",
        ExpressionAttributeValues = new() { [":m"] = S(matchId) },
    };

    private async Task<Dictionary<string, AttributeValue>?> GetAsync(string pk)
    {
        var response = await client.GetItemAsync(new GetItemRequest { TableName = tableName, Key = Key(pk), ConsistentRead = true });
        return response.Item is { Count: > 0 } item ? item : null;
    }

    private static Dictionary<string, AttributeValue> Key(string pk) => new() { ["pk"] = S(pk), ["sk"] = S("-") };

    private static string EventsKey(string matchId, int sender) => $"events#{matchId}#{sender}";

    private static string Seq(long seq) => seq.ToString("D12", CultureInfo.InvariantCulture);

    // Ascending order of this key is trophies descending, then user id ascending (byte order), as in SQLite.
    private static string RankKey(int trophies, string userId) =>
        (999_999_999L - trophies).ToString("D10", CultureInfo.InvariantCulture) + "#" + userId;

    private static long Expiry(DateTimeOffset now) => now.Add(Retention).ToUnixTimeSeconds();

    private static AttributeValue S(string value) => new() { S = value };

    private static AttributeValue N(long value) => new() { N = value.ToString(CultureInfo.InvariantCulture) };

    private static string? Str(Dictionary<string, AttributeValue> item, string name) =>
        item.TryGetValue(name, out var value) ? value.S : null;

    private static long Num(Dictionary<string, AttributeValue> item, string name) =>
        item.TryGetValue(name, out var value) && value.N is { } n ? long.Parse(n, CultureInfo.InvariantCulture) : 0;
}
