namespace Brawnix.sdkhost;

/// <summary>
/// One ad platform: names its ad-object classes and owns their instances, one per class and unit
/// id. Once the platform is ready every object it owns gets <see cref="QXAdvObjectBase.initAdv"/>.
/// </summary>
public abstract class QXAdvBase : QXModuleBase
{
    public new const string TAG = "Ad.QXAdvBase";

    public readonly Dictionary<Type, Dictionary<string, QXAdvObjectBase>> bindAdvObjectCache = [];

    /// <summary>The ad-object classes of this platform.</summary>
    public virtual List<Type> getTypesFromAdvObject() => [];

    public override void OnInitModule()
    {
        foreach (var obj in bindAdvObjectCache.Values.SelectMany(byArg => byArg.Values).ToList())
        {
            obj.adBaseConfigSuccess = true;
        }
    }

    /// <summary>Registers <paramref name="obj"/> unless its class and unit id are taken (the earlier one stays).</summary>
    public void bindSubAdvObject(QXAdvObjectBase obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var type = obj.GetType();
        if (!bindAdvObjectCache.TryGetValue(type, out var byArg))
        {
            bindAdvObjectCache[type] = byArg = new Dictionary<string, QXAdvObjectBase>(StringComparer.Ordinal);
        }

        byArg.TryAdd(obj.arg, obj);
        if (configSuccess && !obj.adBaseConfigSuccess)
        {
            obj.adBaseConfigSuccess = true;
        }
    }

    public QXAdvObjectBase? getAdvObject(Type type, string arg) =>
        bindAdvObjectCache.TryGetValue(type, out var byArg) && byArg.TryGetValue(arg, out var obj) ? obj : null;
}
