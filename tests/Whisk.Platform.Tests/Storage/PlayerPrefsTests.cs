using Whisk.Platform.Storage;

namespace Whisk.Platform.Tests.Storage;

/// <summary>The facade is process-wide, so these run on their own.</summary>
[Collection(nameof(PlayerPrefsCollection))]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly StorageFiles _files = new();

    public void Dispose()
    {
        PlayerPrefs.Use(null);
        _files.Dispose();
    }

    [Fact]
    public void WithoutAHostStoreCallsGoToMemory()
    {
        PlayerPrefs.Use(null);

        Assert.False(PlayerPrefs.Current.IsPersistent);
        Assert.True(PlayerPrefs.SetInt("coins", 3));
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("coins"));
        Assert.True(PlayerPrefs.DeleteAll());
        Assert.False(PlayerPrefs.HasKey("coins"));
    }

    [Fact]
    public void CallsGoToTheStoreTheHostChose()
    {
        using (var store = PreferenceStore.Open(_files.Database))
        {
            PlayerPrefs.Use(store);
            PlayerPrefs.SetInt("coins", 3);
            PlayerPrefs.SetFloat("volume", 0.75f);
            PlayerPrefs.SetString("name", "Pip");
            PlayerPrefs.DeleteKey("coins");
            PlayerPrefs.Save();

            Assert.Equal("Pip", store.GetString("name"));
            Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
            Assert.False(PlayerPrefs.HasKey("coins"));
            PlayerPrefs.Use(null);
        }

        using var reopened = PreferenceStore.Open(_files.Database);
        Assert.Equal(
            [new PreferenceEntry("name", PreferenceType.String, "Pip"), new PreferenceEntry("volume", PreferenceType.Float, 0.75f)],
            reopened.Entries());
    }
}
