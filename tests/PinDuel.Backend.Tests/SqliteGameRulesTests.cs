using PinDuel.Backend.Store;

namespace PinDuel.Backend.Tests;

public sealed class SqliteGameRulesTests : GameRulesTests
{
    protected override Task<Func<string, IGameStore>> StoreAsync() =>
        Task.FromResult<Func<string, IGameStore>>(dir => new SqliteGameStore(Path.Combine(dir, "rules.db")));
}
