/*
 * Checks how SettingsStorage divides its values between two stores held in memory: ordinary
 * settings in one, the token in a credential store. Each test starts with both stores empty and
 * then looks at them directly, to see where a value went and not just whether it can be read back.
 * The token tests cover the move of an older plain copy into the credential store, and what
 * happens when that store refuses to write.
 */
using Lumora.Engine.Storage;
using Lumora.Game.Services.Backend;

namespace Lumora.Game.Tests.Services.Backend;

public class SettingsStorageTests
{
    private readonly MemoryStoredSettings settings = new();
    private readonly MemoryCredentialStore credentials = new();

    /// <summary>
    /// Each use builds a new SettingsStorage over the same two stores, so reading through the
    /// property shows what was really stored. Tests that need one object's own memory keep it in a
    /// local variable.
    /// </summary>
    private SettingsStorage Storage => new(settings, credentials);

    [Fact]
    public void AFreshInstallReadsMinusOneAndAbsentUntilInitialized()
    {
        var storage = Storage;
        // A number that was never stored reads as -1 and a text as null; reading alone fills in no
        // default.
        Assert.Equal(-1, storage.InstallId);
        Assert.Equal(-1, storage.UserId);
        Assert.Equal(-1, storage.Version);
        Assert.Equal(-1, storage.Build);
        Assert.Null(storage.Token);
        Assert.Null(storage.Username);
        Assert.Null(storage.DeviceId);
        Assert.Null(storage.Language);

        storage.Initialize();
        Assert.Equal(1, storage.Version);
        Assert.Equal(1, storage.Build);
        Assert.Equal("RU", storage.Language);
    }

    [Fact]
    public void AbsentTextDeletesTheKeyWhileTheEmptyTextIsKept()
    {
        var storage = Storage;
        storage.Username = string.Empty;
        Assert.Equal(string.Empty, storage.Username);
        storage.Username = null;
        Assert.False(settings.HasKey(SettingsStorage.UsernameKey));
        // Zero is a stored value like any other and must not be confused with the -1 that stands
        // for absent.
        storage.InstallId = 0;
        Assert.Equal(0, Storage.InstallId);
    }

    [Fact]
    public void ClearingEverythingTakesTheTokenOutOfTheCredentialStoreToo()
    {
        var storage = Storage;
        storage.Token = "secret-1";
        storage.UserId = 3;
        storage.ClearAll();
        // The token lives outside the plain settings, so clearing those alone would leave it
        // behind.
        Assert.False(credentials.Secrets.ContainsKey(SettingsStorage.TokenKey));
        Assert.Null(Storage.Token);
        Assert.Equal(-1, Storage.UserId);
    }

    [Theory]
    [InlineData("tok-1", true)]
    [InlineData("eyJhbGciOiJIUzI1NiJ9.e30.c2ln~_-+/=", true)]
    [InlineData("", false)]
    [InlineData("tok\r\nX-Injected: 1", false)]
    [InlineData("two words", false)]
    [InlineData("tab\tinside", false)]
    [InlineData("accented-é", false)]
    public void OnlyShortVisibleTextIsAToken(string token, bool usable)
    {
        Assert.Equal(usable, SettingsStorage.IsUsableToken(token));
        // The limit is inclusive: a token of exactly MaxTokenLength characters passes and one more
        // character fails.
        Assert.True(SettingsStorage.IsUsableToken(new string('a', SettingsStorage.MaxTokenLength)));
        Assert.False(SettingsStorage.IsUsableToken(new string('a', SettingsStorage.MaxTokenLength + 1)));
    }

    [Fact]
    public void TheTokenLivesInTheCredentialStoreNeverInThePlainSettings()
    {
        Storage.Token = "secret-1";
        Assert.Equal("secret-1", credentials.Secrets[SettingsStorage.TokenKey]);
        Assert.False(settings.HasKey(SettingsStorage.TokenKey));
        Assert.Equal("secret-1", Storage.Token);

        Storage.Token = null;
        Assert.Empty(credentials.Secrets);
        Assert.Null(Storage.Token);
    }

    [Fact]
    public void APlainTokenFromAnOlderRunIsMovedAndDeleted()
    {
        settings.SetString(SettingsStorage.TokenKey, "legacy");
        // The read itself does the move: it returns the old token, writes it to the credential
        // store and then deletes the plain copy.
        Assert.Equal("legacy", Storage.Token);
        Assert.Equal("legacy", credentials.Secrets[SettingsStorage.TokenKey]);
        Assert.False(settings.HasKey(SettingsStorage.TokenKey));
    }

    [Fact]
    public void APlainTokenIsKeptWhenTheCredentialStoreRefusesIt()
    {
        settings.SetString(SettingsStorage.TokenKey, "legacy");
        credentials.RefuseWrites = true;
        // With the write refused, the plain copy is the only one left. Deleting it would lose the
        // token, so it stays and is still returned.
        Assert.Equal("legacy", Storage.Token);
        Assert.True(settings.HasKey(SettingsStorage.TokenKey));
    }

    [Fact]
    public void ARefusedTokenLastsTheRunAndIsNeverWrittenInTheClear()
    {
        credentials.RefuseWrites = true;
        var storage = Storage;
        storage.Token = "fresh";
        Assert.Equal("fresh", storage.Token);
        Assert.False(settings.HasKey(SettingsStorage.TokenKey));
        // The storage that was given the token remembers it, but a new one over the same stores
        // finds nothing, as after a restart.
        Assert.Null(Storage.Token);
    }

    [Fact]
    public void DeletingTheTokenRemovesThePlainCopyToo()
    {
        // Both stores hold a token here. If only the current one were deleted, the next read would
        // find the plain copy and bring a token back.
        settings.SetString(SettingsStorage.TokenKey, "legacy");
        credentials.Secrets[SettingsStorage.TokenKey] = "current";
        Storage.Token = null;
        Assert.False(settings.HasKey(SettingsStorage.TokenKey));
        Assert.Empty(credentials.Secrets);
    }
}
