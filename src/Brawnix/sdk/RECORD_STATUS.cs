namespace Brawnix.sdk;

/// <summary>States of the screen-recording cycle.</summary>
public static class RECORD_STATUS
{
    public const int PRE_RECORD = 1;
    public const int RECORDING = 2;
    public const int RECORD_FINISH = 3;
}
