using Brawnix.Engine.UI;
using SdkStruct;

namespace Brawnix.ui.channel;

/// <summary>
/// The shared content of the native-ad panels: picture, title, description and source, with the
/// default icon and description standing in for a picture too small to show.
/// </summary>
public sealed class NativeAdContent
{
    /// <summary>Narrower than this, a loaded picture counts as broken.</summary>
    public const int MIN_IMAGE_WIDTH = 10;

    public GLoader? advIcon;
    public GLoader? spriteDefaultAdvIcon;
    public GTextField? labelDefaultAdvDesc;
    public GTextField? advTitle;
    public GTextField? advDesc;
    public GTextField? advOrigin;

    /// <summary>The image address as requested: "jpg.short.webp" pictures are asked for as "jpg".</summary>
    public static string imageUrl(string? url) => (url ?? "").Replace("jpg.short.webp", "jpg", StringComparison.Ordinal);

    public void fill(NativeData nativeData)
    {
        ArgumentNullException.ThrowIfNull(nativeData);
        if (advIcon != null)
        {
            advIcon.Visible = true;
            advIcon.Url = imageUrl(nativeData.url);
        }

        if (spriteDefaultAdvIcon != null)
        {
            spriteDefaultAdvIcon.Visible = false;
        }

        if (labelDefaultAdvDesc != null)
        {
            labelDefaultAdvDesc.Visible = false;
        }

        setText(advTitle, nativeData.title);
        setText(advDesc, nativeData.desc);
        if (advDesc != null)
        {
            advDesc.Visible = true;
        }

        setText(advOrigin, nativeData.adSource);
        if (advOrigin != null)
        {
            advOrigin.Visible = nativeData.adSource != null;
        }
    }

    public void empty()
    {
        if (advIcon != null)
        {
            advIcon.Visible = false;
            advIcon.Url = "";
        }

        setText(advTitle, "");
        setText(advDesc, "");
    }

    /// <summary>A picture that loaded narrower than <see cref="MIN_IMAGE_WIDTH"/> gives way to the defaults.</summary>
    public void checkTinyImage()
    {
        if (advIcon is not { Visible: true } || string.IsNullOrEmpty(advIcon.Url) || advIcon.Texture is not { } texture || texture.Width >= MIN_IMAGE_WIDTH)
        {
            return;
        }

        advIcon.Visible = false;
        if (spriteDefaultAdvIcon != null)
        {
            spriteDefaultAdvIcon.Visible = true;
        }

        if (labelDefaultAdvDesc != null)
        {
            labelDefaultAdvDesc.Visible = true;
            labelDefaultAdvDesc.Text = advDesc?.Text ?? "";
        }

        if (advDesc != null)
        {
            advDesc.Visible = false;
        }
    }

    private static void setText(GTextField? field, string? text)
    {
        if (field != null)
        {
            field.Text = text ?? "";
        }
    }
}
