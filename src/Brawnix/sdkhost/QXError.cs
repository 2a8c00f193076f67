using System.Globalization;

namespace Brawnix.sdkhost;

/// <summary>One failure met by an ad request; <see cref="desc"/> says where it arose.</summary>
public sealed class QXError
{
    public int code;
    public string errMsg;
    public string desc;

    public QXError(int code, string? errMsg, string? desc)
    {
        this.code = code;
        this.errMsg = errMsg ?? "";
        this.desc = desc ?? "";
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "code:{0} errMsg:{1}", code, errMsg);
}
