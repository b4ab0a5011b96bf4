using Microsoft.Data.Sqlite;
using PinDuel.Backend.Store;

namespace PinDuel.Backend.Tests;

/// <summary>The store's prepared statements bind and read values as the data reader did.</summary>
public class SqliteStatementTests
{
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("João Иван 🎳")]
    [InlineData(null)]
    public void TextsComeBackAsTheyWentInAndEmptyIsNotNull(string? text)
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        // Longer than the stack buffer too.
        foreach (var value in new[] { text, text is null ? null : text + new string('x', 2000) })
        {
            using var statement = new SqliteStatement(connection.Handle!, "SELECT $t, $t IS NULL, length($t), $n + 1");
            for (var run = 0; run < 2; run++)
            {
                using var rows = statement.Run([("$t", value!), ("$unused", 5L), ("$n", 41)]);
                Assert.True(rows.Read());
                Assert.Equal(value, rows.GetValue(0));
                Assert.Equal(value is null ? 1 : 0, rows.GetInt64(1));
                // SQLite counts characters; NULL has no length.
                Assert.Equal(value is null ? 0 : value.EnumerateRunes().Count(), rows.GetInt64(2));
                Assert.Equal(42, rows.GetInt32(3));
                Assert.False(rows.Read());
            }
        }
    }

    [Fact]
    public void AFailedStepThrowsAndLeavesTheStatementUsable()
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        using (var create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE t (k TEXT PRIMARY KEY)";
            create.ExecuteNonQuery();
        }
        using var insert = new SqliteStatement(connection.Handle!, "INSERT INTO t (k) VALUES ($k)");
        using (var rows = insert.Run([("$k", "a")]))
        {
            Assert.False(rows.Read());
        }
        Assert.Equal(1, insert.Changes);
        var duplicate = Assert.Throws<SqliteException>(() =>
        {
            using var rows = insert.Run([("$k", "a")]);
            rows.Read();
        });
        Assert.Contains("UNIQUE", duplicate.Message, StringComparison.Ordinal);
        using (var rows = insert.Run([("$k", "b")]))
        {
            Assert.False(rows.Read());
        }
        Assert.Equal(1, insert.Changes);
    }
}
