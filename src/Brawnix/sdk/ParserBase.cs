using System.Text.Json.Nodes;
using Brawnix.Engine.Json;
using Brawnix.Engine.Logging;

namespace Brawnix.sdk;

/// <summary>Turns the data member of one incoming message into the handler's record and calls the handler.</summary>
public interface ParserBase
{
    /// <param name="text">The "data" member as JSON text.</param>
    void parse(string text);
}

public sealed class CallbackParser<T> : ParserBase
{
    public readonly Action<T> _callback;

    public CallbackParser(Action<T> callback) => _callback = callback;

    public void parse(string text)
    {
        T? data;
        try
        {
            // The generic document type gets the data value as it was parsed.
            data = typeof(JsonNode).IsAssignableFrom(typeof(T))
                ? (T?)(object?)JsonNode.Parse(text)
                : JsonMapper.ToObject<T>(text);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "解析[{0}]失败", text));
            Log.Error(e.Message);
            throw;
        }

        // A JSON null reaches the handler as none; handlers check for it.
        _callback(data!);
    }
}
