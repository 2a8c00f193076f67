using Brawnix.sdkhost;

namespace QXSDK.Modules.QXModuleDemo;

/// <summary>The demo channel's ad platform: ready at once, with a simulated video, interstitial and banner unit.</summary>
public sealed class QXAdvDemoBase : QXAdvBase
{
    public override void InitModule() => configSuccess = true;

    public override List<Type> getTypesFromAdvObject() => [typeof(QXAdvDemoVideo), typeof(QXAdvDemoInter), typeof(QXAdvDemoBanner)];
}
