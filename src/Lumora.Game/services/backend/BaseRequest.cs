using System.Text.Json;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// The typed frame over one <see cref="Backend.Request"/>: the body record written as JSON, the
/// reply read into a <typeparamref name="TResponse"/>, and <see cref="GetResponseAsync"/> to await it.
/// </summary>
public abstract class BaseRequest<TData, TResponse> : IQueuedRequest
    where TData : class
    where TResponse : class
{
    public TData? Data;

    public TResponse? Response;

    public Request Request;

    /// <summary>A request without a body; <paramref name="path"/> starts with the family's <see cref="RequestGroup"/>.</summary>
    protected BaseRequest(string path, string tag)
    {
        Request = new Request(path, tag, ResponseHandler);
    }

    /// <summary>A request whose body is <paramref name="data"/>.</summary>
    protected BaseRequest(TData data, string path, string tag)
        : this(path, tag)
    {
        Data = data;
        Request.SetPostData(JsonSerializer.Serialize(data, BackendJson.Options));
    }

    Request IQueuedRequest.Queued => Request;

    /// <summary>The path prefix of the request's family ("/auth", "/stats").</summary>
    public virtual string RequestGroup => string.Empty;

    /// <summary>Reads an accepted reply; a reply that does not fit the record is logged and leaves <see cref="Response"/> absent.</summary>
    public void ResponseHandler(string text)
    {
        try
        {
            Response = JsonSerializer.Deserialize<TResponse>(text, BackendJson.Options);
        }
        catch (JsonException e)
        {
            Log.Warning("[NetSystem] The reply to " + Request.url + " does not fit " + typeof(TResponse).Name + " (" + e.Path + ").");
        }
    }

    /// <summary>Completes with the reply record once the queue is done with the request; null when it was refused, dropped, not accepted or did not fit.</summary>
    public async Task<TResponse?> GetResponseAsync()
    {
        await Request.Finished;
        return Response;
    }
}

/// <summary>A typed request seen as the record the queue sends.</summary>
internal interface IQueuedRequest
{
    Request Queued { get; }
}

