/*
 * Turns the store's reads, writes and deletes into D-Bus calls to the desktop keyring. OpenAsync
 * has to come first, because GetAsync and SetAsync pass on the session path it answers;
 * DeleteAsync needs only the connection. These operations are put together from small wrappers
 * that build a request with Message and send it through Call, which limits the wait for the reply.
 * When the keyring needs the user's consent it answers with a prompt path, and PromptAsync shows
 * that prompt and waits for its signal. Failures leave these methods as exceptions, with
 * SecretServiceException for a refusal or a missing collection.
 */
using System.Security.Cryptography;
using Tmds.DBus.Protocol;

namespace Lumora.Engine.Storage;

// The calls of the org.freedesktop.Secret API that the store makes, one method per D-Bus call.
public sealed partial class SecretServiceCredentialStore
{
    private const string ServiceName = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string PromptInterface = "org.freedesktop.Secret.Prompt";
    private const string SessionInterface = "org.freedesktop.Secret.Session";
    private const string PropertiesInterface = "org.freedesktop.DBus.Properties";

    /// <summary>The object path the API answers when there is no object (no prompt needed, no collection).</summary>
    private const string NoObject = "/";

    /// <summary>
    /// The limit is for one call, not for a whole operation: reading an unlocked item takes a
    /// search and a GetSecret, so it may wait up to 10 seconds. Prompts get their own, longer limit
    /// because a person has to answer them.
    /// </summary>
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan PromptTimeout = TimeSpan.FromMinutes(2);

    /// <summary>Connects, opens a session and checks that there is a default collection; answers the session path.</summary>
    private static async Task<string> OpenAsync(DBusConnection c)
    {
        await c.ConnectAsync().ConfigureAwait(false);
        var session = await OpenSessionAsync(c).ConfigureAwait(false);
        // Checked while opening, so a keyring that has nowhere to put an item is turned down
        // before the first write.
        if (await ReadAliasAsync(c, "default").ConfigureAwait(false) == NoObject)
        {
            throw new SecretServiceException("the keyring has no default collection");
        }
        return session;
    }

    private static async Task<string?> GetAsync(DBusConnection c, string session, string name)
    {
        var (unlocked, locked) = await SearchItemsAsync(c, name).ConfigureAwait(false);
        // An unlocked match is preferred because it needs no prompt: with one unlocked and one
        // locked match, the locked one is left alone.
        var item = unlocked.Length > 0 ? unlocked[0] : null;
        if (item is null && locked.Length > 0)
        {
            // Throws unless the unlocking succeeds, so locked[0] can be read afterwards.
            await UnlockAsync(c, locked).ConfigureAwait(false);
            item = locked[0];
        }
        if (item is null) return null;
        var bytes = await GetSecretAsync(c, item, session).ConfigureAwait(false);
        try
        {
            return System.Text.Encoding.UTF8.GetString(bytes);
        }
        finally
        {
            // Wipes the byte copy of the secret however the block ends.
            CryptographicOperations.ZeroMemory(bytes);
        }
    }

    private static async Task<bool> SetAsync(DBusConnection c, string session, string name, string secret)
    {
        // Looked up for each write, since OpenAsync does not hand the path on and the default
        // collection may have changed or gone since then.
        var collection = await ReadAliasAsync(c, "default").ConfigureAwait(false);
        if (collection == NoObject) throw new SecretServiceException("the keyring has no default collection");
        if (await IsLockedAsync(c, collection).ConfigureAwait(false)) await UnlockAsync(c, [collection]).ConfigureAwait(false);
        var bytes = Utf8(secret);
        try
        {
            var (item, prompt) = await CreateItemAsync(c, collection, session, name, bytes).ConfigureAwait(false);
            // A real item path means the secret is stored and no prompt is awaited. The path "/"
            // together with a prompt path means the item is made only once the user agrees, so a
            // dismissal (true) becomes an exception.
            if (item == NoObject && prompt != NoObject && await PromptAsync(c, prompt).ConfigureAwait(false))
            {
                throw new SecretServiceException("the keyring prompt was dismissed");
            }
            return true;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(bytes);
        }
    }

    private static async Task<bool> DeleteAsync(DBusConnection c, string name)
    {
        var (unlocked, locked) = await SearchItemsAsync(c, name).ConfigureAwait(false);
        // Comes before the first deletion, so a refused unlock throws while the matches are still
        // all in place.
        if (locked.Length > 0) await UnlockAsync(c, locked).ConfigureAwait(false);
        // Goes through every match, so that no second item with the same attributes is left to be
        // found later. With no match the loop does nothing and the answer is true. A dismissal
        // part way stops here, with the earlier items already deleted.
        foreach (var item in unlocked.Concat(locked))
        {
            var prompt = await DeleteItemAsync(c, item).ConfigureAwait(false);
            if (prompt != NoObject && await PromptAsync(c, prompt).ConfigureAwait(false))
            {
                throw new SecretServiceException("the keyring prompt was dismissed");
            }
        }
        return true;
    }

    /// <summary>Unlocks the objects, through the desktop's prompt when the keyring asks for one; throws when it stays locked.</summary>
    private static async Task UnlockAsync(DBusConnection c, string[] objects)
    {
        var message = Message(c, ServicePath, ServiceInterface, "Unlock", "ao",
            (ref MessageWriter w) => w.WriteArray(objects.Select(o => new ObjectPath(o)).ToArray()));
        var (unlocked, prompt) = await Call(c, message, static (m, _) =>
        {
            var reader = m.GetBodyReader();
            return (reader.ReadArrayOfObjectPath().Length, reader.ReadObjectPathAsString());
        }).ConfigureAwait(false);
        // The reply lists what was unlocked without a prompt. For two objects, a count of 2 is
        // finished, while 0 or 1 goes on to the prompt, or throws at once if the prompt path is
        // "/".
        if (unlocked == objects.Length) return;
        if (prompt == NoObject || await PromptAsync(c, prompt).ConfigureAwait(false))
        {
            throw new SecretServiceException("the keyring stayed locked");
        }
    }

    /// <summary>Shows a keyring prompt and waits for it; true when the user dismissed it.</summary>
    private static async Task<bool> PromptAsync(DBusConnection c, string prompt)
    {
        // The signal handler completes this task; continuing asynchronously keeps the waiting code
        // from running inside that handler.
        var completed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Watch before asking, so a prompt that completes at once is not missed.
        using var watch = await c.WatchSignalAsync(null, prompt, PromptInterface, "Completed",
            static (m, _) => m.GetBodyReader().ReadBool(),
            (Notification<bool> n) =>
            {
                // Completion is reported as well as the signal, so a lost connection ends the wait
                // at once instead of after PromptTimeout. The TrySet calls let the first outcome
                // stand when a completion follows the signal.
                if (n.HasValue) completed.TrySetResult(n.Value);
                else if (n.CompletionReason is { } error) completed.TrySetException(error);
                else if (n.IsCompletion) completed.TrySetException(new SecretServiceException("the keyring prompt went away"));
            },
            ObserverFlags.EmitOnConnectionClosed | ObserverFlags.EmitOnConnectionFailed, false, null).ConfigureAwait(false);
        // No window id: the window layer does not hand one out, so the prompt stands on its own.
        var message = Message(c, prompt, PromptInterface, "Prompt", "s", (ref MessageWriter w) => w.WriteString(""));
        // This reply only confirms that the prompt was started; the user's answer comes with the
        // Completed signal awaited next.
        await c.CallMethodAsync(message).WaitAsync(CallTimeout).ConfigureAwait(false);
        return await completed.Task.WaitAsync(PromptTimeout).ConfigureAwait(false);
    }

    private static Task<string> OpenSessionAsync(DBusConnection c)
    {
        // "plain": the secret travels unencrypted, but only over the user's own session bus.
        var message = Message(c, ServicePath, ServiceInterface, "OpenSession", "sv", static (ref MessageWriter w) =>
        {
            w.WriteString("plain");
            w.WriteVariantString("");
        });
        return Call(c, message, static (m, _) =>
        {
            var reader = m.GetBodyReader();
            // The reply holds a variant before the session path; it is read only to move the
            // reader past it.
            reader.ReadVariantValue();
            return reader.ReadObjectPathAsString();
        });
    }

    private static Task CloseSessionAsync(DBusConnection c, string session)
    {
        // Has no reply body to read, so it does not go through Call, and CallTimeout does not
        // apply to the returned task.
        return c.CallMethodAsync(Message(c, session, SessionInterface, "Close", null, null));
    }

    private static Task<string> ReadAliasAsync(DBusConnection c, string alias)
    {
        var message = Message(c, ServicePath, ServiceInterface, "ReadAlias", "s", (ref MessageWriter w) => w.WriteString(alias));
        return Call(c, message, static (m, _) => m.GetBodyReader().ReadObjectPathAsString());
    }

    private static Task<(string[] Unlocked, string[] Locked)> SearchItemsAsync(DBusConnection c, string name)
    {
        var message = Message(c, ServicePath, ServiceInterface, "SearchItems", "a{ss}", (ref MessageWriter w) => WriteAttributes(ref w, name));
        return Call(c, message, static (m, _) =>
        {
            var reader = m.GetBodyReader();
            // The reply holds two arrays, unlocked first; swapping these reads would make GetAsync
            // treat locked items as readable.
            var unlocked = reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray();
            var locked = reader.ReadArrayOfObjectPath().Select(p => p.ToString()).ToArray();
            return (unlocked, locked);
        });
    }

    private static Task<bool> IsLockedAsync(DBusConnection c, string collection)
    {
        var message = Message(c, collection, PropertiesInterface, "Get", "ss", static (ref MessageWriter w) =>
        {
            w.WriteString(CollectionInterface);
            w.WriteString("Locked");
        });
        // Properties.Get wraps its answer in a variant, so the boolean is taken out of that.
        return Call(c, message, static (m, _) => m.GetBodyReader().ReadVariantValue().GetBool());
    }

    private static Task<byte[]> GetSecretAsync(DBusConnection c, string item, string session)
    {
        var message = Message(c, item, ItemInterface, "GetSecret", "o", (ref MessageWriter w) => w.WriteObjectPath(session));
        return Call(c, message, static (m, _) =>
        {
            // Secret: (session, parameters, value, content type).
            var reader = m.GetBodyReader();
            // D-Bus structs start on an 8-byte boundary, so the reader must be aligned first. The
            // fields then have to be read in order, even the unused ones, to reach the value.
            reader.AlignStruct();
            reader.ReadObjectPath();
            reader.ReadArrayOfByte();
            var value = reader.ReadArrayOfByte();
            reader.ReadString();
            return value;
        });
    }

    private static Task<(string Item, string Prompt)> CreateItemAsync(DBusConnection c, string collection, string session, string name, byte[] secret)
    {
        // The body must follow the signature exactly: a dictionary of properties, the secret as a
        // struct, then the replace flag.
        var message = Message(c, collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b", (ref MessageWriter w) =>
        {
            var properties = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString("org.freedesktop.Secret.Item.Label");
            // The label is for people looking through their keyring, such as "Lumora: token" for
            // the name "token"; searches here go by the attributes instead.
            w.WriteVariantString("Lumora: " + name);
            w.WriteDictionaryEntryStart();
            w.WriteString("org.freedesktop.Secret.Item.Attributes");
            // A variant is its signature followed by its value.
            w.WriteSignature("a{ss}");
            WriteAttributes(ref w, name);
            w.WriteDictionaryEnd(properties);
            w.WriteStructureStart();
            w.WriteObjectPath(session);
            // The parameters field stays empty because a plain session has no encryption
            // parameters.
            w.WriteArray(Array.Empty<byte>());
            w.WriteArray(secret);
            w.WriteString("text/plain; charset=utf8");
            // Replace an item with the same attributes instead of adding a second one.
            w.WriteBool(true);
        });
        return Call(c, message, static (m, _) =>
        {
            var reader = m.GetBodyReader();
            // Tuple elements are evaluated from left to right, which matches the reply's order of
            // item, then prompt.
            return (reader.ReadObjectPathAsString(), reader.ReadObjectPathAsString());
        });
    }

    private static Task<string> DeleteItemAsync(DBusConnection c, string item)
    {
        return Call(c, Message(c, item, ItemInterface, "Delete", null, null), static (m, _) => m.GetBodyReader().ReadObjectPathAsString());
    }

    /// <summary>
    /// Shared by SearchItemsAsync and CreateItemAsync, so an item is searched for by the same pair
    /// it was stored with. Changing a key or value here would leave items already in the keyring
    /// unfound, and a new write would no longer replace them. The writer is passed by reference so
    /// that its position moves on for the caller too.
    /// </summary>
    private static void WriteAttributes(ref MessageWriter writer, string name)
    {
        var attributes = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("application");
        writer.WriteString(ApplicationName);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("name");
        writer.WriteString(name);
        writer.WriteDictionaryEnd(attributes);
    }

    /// <summary>
    /// A delegate type of its own, because Action cannot take a ref parameter.
    /// </summary>
    private delegate void BodyWriter(ref MessageWriter writer);

    /// <summary>
    /// The signature must describe just what the body writes; both are null for a call without
    /// arguments.
    /// </summary>
    private static MessageBuffer Message(DBusConnection c, string path, string @interface, string member, string? signature, BodyWriter? body)
    {
        var writer = c.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(ServiceName, path, @interface, member, signature, MessageFlags.None);
            body?.Invoke(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            // Written as try and finally because a using variable cannot be passed by ref to the
            // body.
            writer.Dispose();
        }
    }

    /// <summary>
    /// On a timeout WaitAsync throws TimeoutException and only stops waiting; the request is not
    /// withdrawn, so the keyring may still carry it out.
    /// </summary>
    private static Task<T> Call<T>(DBusConnection c, MessageBuffer message, MessageValueReader<T> reader) =>
        c.CallMethodAsync(message, reader, null).WaitAsync(CallTimeout);

    /// <summary>The keyring answered, but not in a way the store can use.</summary>
    private sealed class SecretServiceException(string message) : Exception(message);
}
