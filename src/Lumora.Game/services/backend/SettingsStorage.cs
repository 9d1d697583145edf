using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// What identifies this install to the back end, over the stored settings: the install id, the
/// user id and name, the device id, the social ids and the client version fields. The token is a
/// credential and lives in the protected credential store; a plain stored "token" from an older
/// run is moved there on first read and deleted. Neither the token nor the device id is ever
/// written to the log. A token is taken only as short visible text (<see cref="IsUsableToken"/>):
/// any other, received or found stored, is dropped with a warning. These keys are apart from the game's own ("language" is not the player's
/// language). Main thread, or one caller at a time.
/// </summary>
public sealed class SettingsStorage
{
    public const string InstallIdKey = "installId";
    public const string TokenKey = "token";
    public const string UserIdKey = "userId";
    public const string UsernameKey = "username";
    public const string DeviceIdKey = "deviceId";
    public const string GoogleIdKey = "googleId";
    public const string AppleIdKey = "appleId";
    public const string FacebookIdKey = "facebookId";
    public const string VersionKey = "version";
    public const string BuildKey = "build";
    public const string LanguageKey = "language";

    /// <summary>The longest token taken: it travels in a header of every request.</summary>
    public const int MaxTokenLength = 1024;

    private readonly IStoredSettings settings;
    private readonly ICredentialStore credentials;
    private string? unstoredToken;

    public SettingsStorage(IStoredSettings settings, ICredentialStore credentials)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.credentials = credentials ?? throw new ArgumentNullException(nameof(credentials));
    }

    /// <summary>The install id; -1 until the back end has registered the install.</summary>
    public int InstallId { get => GetValue(InstallIdKey, -1); set => SetValue(InstallIdKey, value); }

    /// <summary>
    /// The back end's token, or null. Setting null deletes it (from the credential store and any
    /// plain stored copy). When the credential store cannot keep it, it is kept for this run only.
    /// </summary>
    public string? Token
    {
        get => ReadToken();
        set => WriteToken(value);
    }

    public int UserId { get => GetValue(UserIdKey, -1); set => SetValue(UserIdKey, value); }

    public string? Username { get => GetValue(UsernameKey, null); set => SetValue(UsernameKey, value); }

    public string? DeviceId { get => GetValue(DeviceIdKey, null); set => SetValue(DeviceIdKey, value); }

    public string? GoogleId { get => GetValue(GoogleIdKey, null); set => SetValue(GoogleIdKey, value); }

    public string? AppleId { get => GetValue(AppleIdKey, null); set => SetValue(AppleIdKey, value); }

    public string? FacebookId { get => GetValue(FacebookIdKey, null); set => SetValue(FacebookIdKey, value); }

    public int Version { get => GetValue(VersionKey, -1); set => SetValue(VersionKey, value); }

    public int Build { get => GetValue(BuildKey, -1); set => SetValue(BuildKey, value); }

    public string? Language { get => GetValue(LanguageKey, null); set => SetValue(LanguageKey, value); }

    /// <summary>Writes the client's version fields: version 1, build 1, language "RU". Every run.</summary>
    public void Initialize()
    {
        Version = 1;
        Build = 1;
        Language = "RU";
    }

    public int GetValue(string key, int defaultValue) => settings.HasKey(key) ? settings.GetInt(key, defaultValue) : defaultValue;

    public string? GetValue(string key, string? defaultValue) => settings.HasKey(key) ? settings.GetString(key, defaultValue ?? string.Empty) : defaultValue;

    public void SetValue(string key, int value)
    {
        settings.SetInt(key, value);
        settings.Save();
    }

    /// <summary>Stores the text; null deletes the key, while the empty text is stored as such.</summary>
    public void SetValue(string key, string? value)
    {
        if (value is null) settings.DeleteKey(key);
        else settings.SetString(key, value);
        settings.Save();
    }

    /// <summary>
    /// Whether <paramref name="token"/> can be sent as a header and read back by the server: one to
    /// <see cref="MaxTokenLength"/> visible ASCII characters, no space, no line break.
    /// </summary>
    public static bool IsUsableToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) return false;
        foreach (var c in token)
            if (c is < '!' or > '~') return false;
        return true;
    }

    /// <summary>Deletes every stored setting of the game, not only these keys, and the token in the credential store.</summary>
    public void ClearAll()
    {
        settings.DeleteAll();
        settings.Save();
        Token = null;
    }

    private string? ReadToken()
    {
        if (unstoredToken is not null) return unstoredToken;
        var token = credentials.Get(TokenKey);
        if (!string.IsNullOrEmpty(token))
        {
            if (IsUsableToken(token)) return token;
            Log.Warning("[Services] The stored back-end token is not short visible text; it is dropped and a new one is asked for.");
            WriteToken(null);
            return null;
        }
        if (!settings.HasKey(TokenKey)) return null;
        // An older run kept the token as a plain setting: move it to the credential store, and
        // only then delete the plain copy, so a store that refuses it loses nothing.
        var legacy = settings.GetString(TokenKey, string.Empty);
        if (!IsUsableToken(legacy))
        {
            if (!string.IsNullOrEmpty(legacy)) Log.Warning("[Services] The plainly stored back-end token is not short visible text; it is dropped.");
            SetValue(TokenKey, (string?)null);
            return null;
        }
        if (credentials.Set(TokenKey, legacy))
        {
            SetValue(TokenKey, (string?)null);
            Log.Info("[Services] The back-end token was moved from the plain settings to the credential store.");
        }
        else
        {
            Log.Warning("[Services] The back-end token could not be moved to the credential store; the plain copy is kept for now.");
        }
        return legacy;
    }

    private void WriteToken(string? token)
    {
        unstoredToken = null;
        if (!string.IsNullOrEmpty(token) && !IsUsableToken(token))
        {
            Log.Warning("[Services] A back-end token that is not short visible text was refused; none is kept.");
            token = null;
        }
        if (string.IsNullOrEmpty(token))
        {
            if (!credentials.Delete(TokenKey)) Log.Warning("[Services] The back-end token could not be removed from the credential store.");
            if (settings.HasKey(TokenKey)) SetValue(TokenKey, (string?)null);
            return;
        }
        if (credentials.Set(TokenKey, token))
        {
            if (settings.HasKey(TokenKey)) SetValue(TokenKey, (string?)null);
            return;
        }
        // Never fall back to the plain settings: a token the store refuses lasts this run only.
        unstoredToken = token;
        Log.Warning("[Services] The back-end token could not be kept in the credential store; it is used for this run only.");
    }
}
