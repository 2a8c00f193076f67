using System.Text.Json;
using Brawnix.Engine.Json;

namespace Brawnix.game;

/// <summary>The stored state of one owned item.</summary>
public struct RecoreItemInfo
{
    public double amount;
    public bool bRepeated;

    public RecoreItemInfo(double amount, bool bRepeated)
    {
        this.amount = amount;
        this.bRepeated = bRepeated;
    }

    private static readonly JsonEncodedText AmountName = JsonEncodedText.Encode(nameof(amount));
    private static readonly JsonEncodedText RepeatedName = JsonEncodedText.Encode(nameof(bRepeated));

    /// <summary>
    /// Writes what the serializer writes for this record, without boxing it: the bag is saved after
    /// every change. A count that is no finite number goes through the serializer as before.
    /// </summary>
    public static readonly Action<Utf8JsonWriter, RecoreItemInfo> WriteJson = static (writer, info) =>
    {
        if (!double.IsFinite(info.amount))
        {
            JsonSerializer.Serialize(writer, info, JsonMapper.Options);
            return;
        }

        writer.WriteStartObject();
        writer.WriteNumber(AmountName, info.amount);
        writer.WriteBoolean(RepeatedName, info.bRepeated);
        writer.WriteEndObject();
    };
}
