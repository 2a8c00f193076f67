using Brawnix.Engine.UI;

namespace Brawnix.sdk;

/// <summary>
/// The UI loader for images given by web or content address: it asks the image cache, holds the
/// image while it shows it, and ignores an answer that arrives after its address changed.
/// </summary>
public sealed class QXGLoader : GLoader
{
    private string? heldUrl;

    protected override void LoadExternal()
    {
        var url = Url;
        var web = QXWebRequest.Inst;
        if (web == null)
        {
            OnExternalLoadFailed();
            return;
        }

        web.GetImageRequest(url, image =>
        {
            if (IsDisposed || Url != url)
            {
                return;
            }

            if (image == null)
            {
                OnExternalLoadFailed();
                return;
            }

            heldUrl = url;
            QXWebRequest.retain(url);
            OnExternalLoadSuccess(image);
        }, true);
    }

    /// <summary>The cache owns the image; letting go only lowers its use count.</summary>
    protected override void FreeExternal(UITexture texture)
    {
        if (heldUrl != null)
        {
            QXWebRequest.release(heldUrl);
            heldUrl = null;
        }
    }
}
