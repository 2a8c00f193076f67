namespace Brawnix.sdk;

/// <summary>Travels through the SDK as JSON text in "userData" and comes back with the results; the payload of the ad events.</summary>
public sealed class AdvUserData
{
    public string? advName;
    public string? param;
    public bool bClick;
}

/// <summary>Native ad content with the request it answers: the "NATIVE_ADV_LOADED" payload and the interstitial's context.</summary>
public sealed class NativeAdvLoadedData
{
    public SdkStruct.NativeData? nativeData;
    public AdvUserData? userData;
}
