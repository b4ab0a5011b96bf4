using System.Globalization;
using Amazon.DynamoDBv2;
using Amazon.DynamoDBv2.Model;
using Amazon.Runtime;
using PinDuel.Backend.Functions;

namespace PinDuel.Backend.Store;

/// <summary>
/// The store for deployments that outgrow one machine: one DynamoDB table. Pairing is a transaction that removes
/// the host's lobby entry and sets the guest only if the match still waits; a searcher who opened a match looks at
/// the lobby again and may move into another waiting host's match (see StartMatchmakingAsync). Event delivery moves
/// a per-side cursor with a conditional write.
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
            var (hosts, next) = await WaitingHostsAsync(player.UserId, freshMs, start);
            foreach (var entry in hosts)
            {
                if (await TryJoinAsync(entry, player, nowMs) is { } joined)
                {
                    return joined;
                }
            }
            start = next;
            if (start is null)
            {
                break;
            }
        }
        var (matchId, lobbyKey) = await OpenMatchAsync(player, now);
        // Two players who searched at the same moment may both have found nobody and opened a match each: one of
        // them moves into the other's. Both may try at once; the transaction lets exactly one of them through.
        return await MoveIntoAnotherMatchAsync(player, matchId, lobbyKey, nowMs, freshMs) ?? new StartOutcome(matchId, null);
    }

    /// <summary>One page of the lobby's fresh hosts other than the player, the longest waiting first, and where the next page starts.</summary>
    private async Task<(List<Dictionary<string, AttributeValue>> Hosts, Dictionary<string, AttributeValue>? Next)> WaitingHostsAsync(
        string userId, long freshMs, Dictionary<string, AttributeValue>? start = null, int pageSize = 25)
    {
        var lobby = await client.QueryAsync(new QueryRequest
        {
            TableName = tableName,
            KeyConditionExpression = "pk = :p",
            ExpressionAttributeValues = new() { [":p"] = S(Lobby) },
            ConsistentRead = true,
            Limit = pageSize,
            ExclusiveStartKey = start,
        });
        var hosts = (lobby.Items ?? []).Where(e => Str(e, "hostId") != userId && Num(e, "hostSeen") >= freshMs).ToList();
        return (hosts, lobby.LastEvaluatedKey is { Count: > 0 } next ? next : null);
    }

    private async Task<(string MatchId, string LobbyKey)> OpenMatchAsync(PlayerCard player, DateTimeOffset now)
    {
        var nowMs = now.ToUnixTimeMilliseconds();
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
        return (newId, lobbyKey);
    }

    /// <summary>
    /// Joins another waiting host while leaving the player's own new match, in one transaction that needs both lobby
    /// entries; none when nobody else waits or somebody joined the player first.
    /// </summary>
    private async Task<StartOutcome?> MoveIntoAnotherMatchAsync(PlayerCard player, string ownMatchId, string ownLobbyKey,
        long nowMs, long freshMs)
    {
        for (var round = 0; round < MaxAttempts; round++)
        {
            var hosts = new List<Dictionary<string, AttributeValue>>();
            Dictionary<string, AttributeValue>? start = null;
            for (var page = 0; page < 10; page++)
            {
                var (some, next) = await WaitingHostsAsync(player.UserId, freshMs, start, pageSize: 100);
                hosts.AddRange(some);
                if ((start = next) is null)
                {
                    break;
                }
            }
            if (hosts.Count == 0)
            {
                return null;
            }
            // In a crowd everybody would go for the same host first; a random order spreads them.
            Random.Shared.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hosts));
            foreach (var entry in hosts)
            {
                if (await TryJoinAsync(entry, player, nowMs, leaving: (ownMatchId, ownLobbyKey)) is { } joined)
                {
                    return joined;
                }
                var own = await GetAsync("match#" + ownMatchId);
                if (own is null || Str(own, "guestId") is not null || Num(own, "hostLeft") != 0)
                {
                    // A guest joined the player's own match (or the player left it): that is the player's match.
                    return null;
                }
            }
        }
        return null;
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

    public async Task<SendOutcome> SendEventsAsync(string matchId, string userId, bool isGuest, IReadOnlyList<string> events,
        long? firstEventId, DateTimeOffset now, TimeSpan goneAfter, int maxPending)
    {
        var side = isGuest ? "guest" : "host";
        var nowMs = now.ToUnixTimeMilliseconds();
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var (self, opponent) = await ReadSidesAsync(matchId, userId, isGuest);
            if (self.Left || opponent is null)
            {
                return new SendOutcome(false, self.Sent);
            }
            var fresh = firstEventId is { } first ? SqliteGameStore.NewEvents(events, first, self.Sent) : events;
            if (self.Sent - self.Delivered + fresh.Count > maxPending)
            {
                throw new InvalidRequestException(
                    $"More than {maxPending} fresh would wait for the opponent; the opponent is not fetching them.");
            }
            var items = new List<TransactWriteItem>(fresh.Count + 1)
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
                            [":new"] = N(self.Sent + fresh.Count), [":old"] = N(self.Sent), [":t"] = N(nowMs), [":e"] = N(Expiry(now)),
                        },
                    },
                },
            };
            var seq = self.Sent;
            foreach (var body in fresh)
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
                return new SendOutcome(opponent.IsOn(nowMs, goneAfter), self.Sent + fresh.Count);
            }
            catch (TransactionCanceledException)
            {
                // Another send of the same side took these sequence numbers: read again.
            }
        }
        throw new InvalidOperationException("Too many concurrent sends on one match.");
    }

    public async Task<ReceiveOutcome> ReceiveEventsAsync(string matchId, string userId, bool isGuest, string? opponentId,
        long? ackEventId, DateTimeOffset now, TimeSpan goneAfter, int maxEvents)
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
            // Acknowledged: the cursor moves to what the caller has and the events after it are handed out until a
            // later call acknowledges them. Not acknowledged (an older client): it moves over what is handed out now.
            var acked = ackEventId is { } ack ? Math.Max(opponent.Delivered, Math.Min(opponent.Sent, ack)) : opponent.Delivered;
            var events = await ReadEventsAsync(matchId, sender, acked, opponent.Sent, maxEvents);
            var delivered = ackEventId is null ? acked + events.Count : acked;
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
                // A concurrent "getEvent" moved the cursor: start over from it.
                continue;
            }
            await DeleteEventsAsync(matchId, sender, opponent.Delivered + 1, delivered);
            return new ReceiveOutcome(events, opponent.IsOn(nowMs, goneAfter), acked + 1);
        }
        throw new InvalidOperationException("Too many concurrent reads on one match.");
    }

    // The events after the cursor, in order and without a gap: an event whose transaction is not yet visible ends the run.
    private async Task<List<string>> ReadEventsAsync(string matchId, int sender, long after, long sent, int maxEvents)
    {
        var events = new List<string>();
        if (sent <= after)
        {
            return events;
        }
        var page = await client.QueryAsync(new QueryRequest
        {
            TableName = tableName,
            KeyConditionExpression = "pk = :p AND sk > :d",
            ExpressionAttributeValues = new() { [":p"] = S(EventsKey(matchId, sender)), [":d"] = S(Seq(after)) },
            ConsistentRead = true,
            Limit = maxEvents,
        });
        var expected = after + 1;
        foreach (var item in page.Items ?? [])
        {
            if (Str(item, "sk") != Seq(expected))
            {
                break;
            }
            events.Add(Str(item, "body")!);
            expected++;
        }
        return events;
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

    /// <summary>
    /// Takes the place of guest of a waiting host, if nobody took it first. With <paramref name="leaving"/> the player's own
    /// waiting match is closed in the same transaction, and only if nobody has joined it meanwhile.
    /// </summary>
    private async Task<StartOutcome?> TryJoinAsync(Dictionary<string, AttributeValue> entry, PlayerCard player, long nowMs,
        (string MatchId, string LobbyKey)? leaving = null)
    {
        var matchId = Str(entry, "matchId")!;
        var items = new List<TransactWriteItem>
        {
            new()
            {
                Delete = new Delete
                {
                    TableName = tableName,
                    Key = new() { ["pk"] = S(Lobby), ["sk"] = entry["sk"] },
                    ConditionExpression = "attribute_exists(pk)",
                },
            },
            new()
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
            new() { Update = SetCurrentMatch(player.UserId, matchId) },
        };
        if (leaving is { } own)
        {
            items.Add(new TransactWriteItem
            {
                Delete = new Delete
                {
                    TableName = tableName,
                    Key = new() { ["pk"] = S(Lobby), ["sk"] = S(own.LobbyKey) },
                    ConditionExpression = "attribute_exists(pk)",
                },
            });
            items.Add(new TransactWriteItem
            {
                Update = new Update
                {
                    TableName = tableName,
                    Key = Key("match#" + own.MatchId),
                    UpdateExpression = "SET waiting = :zero, hostLeft = :one",
                    ConditionExpression = "attribute_not_exists(guestId)",
                    ExpressionAttributeValues = new() { [":zero"] = N(0), [":one"] = N(1) },
                },
            });
        }
        try
        {
            await client.TransactWriteItemsAsync(new TransactWriteItemsRequest { TransactItems = items });
            return new StartOutcome(matchId, new PlayerCard(Str(entry, "hostId")!, Str(entry, "hostName") ?? "", (int)Num(entry, "hostBall")));
        }
        catch (TransactionCanceledException)
        {
            return null;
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
