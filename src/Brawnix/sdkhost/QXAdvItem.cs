using System.Text.Json.Nodes;

namespace Brawnix.sdkhost;

/// <summary>One ad request: what was asked, how it stands, and every error met on the way.</summary>
public sealed class QXAdvItem
{
    public string advId;
    public string tag;
    public JsonNode? advData;
    public JsonNode? resultData;
    public List<QXError> errList = [];

    private ItemState _state = ItemState.ongoing;

    /// <param name="advData">Kept as given; the caller passes its own copy.</param>
    public QXAdvItem(string advId, JsonNode? advData)
    {
        this.advId = advId ?? "";
        this.advData = advData;
        tag = QXJson.getString(advData, "tag") ?? this.advId;
    }

    public ItemState state => _state;

    public void openFail(QXError? err, IEnumerable<QXError>? errs)
    {
        if (err != null)
        {
            errList.Add(err);
        }

        if (errs != null)
        {
            errList.AddRange(errs);
        }

        _state = ItemState.fail;
    }

    public void openSuccess(JsonNode? resultData)
    {
        this.resultData = resultData;
        _state = ItemState.success;
    }
}
