using PinDuel.App;

namespace PinDuel.Tests.App;

public sealed class ProfileFolderTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_plays_from_a_folder_of_its_own_until_the_first_one_ends()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-profile-folder-").FullName;
        try
        {
            var first = ProfileFolder.Claim(dir)!;
            using (var second = ProfileFolder.Claim(dir)!)
            {
                Assert.Equal(dir, first.Path);
                Assert.Equal(Path.Combine(dir, "player-2"), second.Path);
                first.Dispose();
                using var third = ProfileFolder.Claim(dir)!;
                Assert.Equal(dir, third.Path);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
