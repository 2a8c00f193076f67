using Brawnix.core;
using Brawnix.Engine.Logging;
using Brawnix.Engine.UI;
using Brawnix.services;

namespace Brawnix.ui;

/// <summary>
/// A view loaded from a package component ("ui://package/component"): it loads the package when it
/// is not in memory, builds the component as its content node, binds the "cc_"/"CC_" nodes to the
/// fields of the same name and their "on_click_" handlers, then runs its hooks in a fixed order.
/// </summary>
public abstract class ViewBase : GComponent, IView, IEventListener
{
    public string viewName = "";
    public GComponent? resNode;
    protected bool _isLoaded;
    protected bool _isLoading;
    public string[][] exportNodeNames = [];
    public object? context;
    protected List<Action> delayCalls = [];

    public bool isLoaded => _isLoaded;

    public bool isLoading => _isLoading;

    /// <summary>The content node, none before it has loaded.</summary>
    public GComponent? resTransform => _isLoaded ? resNode : null;

    public virtual IView bindObject(GComponent obj)
    {
        getExportNodeNames();
        return this;
    }

    /// <summary>The event bus drops registrations of disposed views.</summary>
    public virtual bool isListenerValid() => !IsDisposed;

    /// <summary>The view's UI URL, "ui://package/component".</summary>
    public abstract string getSourceName();

    /// <summary>Loads and builds the content, then reports; a view loads at most once.</summary>
    public virtual void create(SuccessCallback? callback)
    {
        if (_isLoaded || _isLoading)
        {
            callback?.Invoke(false);
            return;
        }

        var url = getSourceName();
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("AsyncObject.create: can't find resourceName.");
            callback?.Invoke(false);
            return;
        }

        _isLoading = true;
        viewName = nameOfUrl(url);
        var item = UIPackage.GetItemByUrl(url);
        if (item != null || UIPackage.TryParseUrl(url, out var package, out _) && UIPackage.GetByName(package) != null)
        {
            onResLoaded(item, callback);
            return;
        }

        Log.Info("异步加载资源:" + url);
        var packageName = packageOfUrl(url);
        if (packageName.Length == 0)
        {
            onResLoaded(null, callback);
            return;
        }

        ResLoader.loadFuiPackageAsync(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Assets/Game/fgui/{0}/{1}", packageName, packageName), _ =>
            onResLoaded(UIPackage.GetItemByUrl(url), callback));
    }

    public virtual void onPrepareData()
    {
    }

    /// <summary>Subclasses add what must be loaded before the view shows.</summary>
    public virtual void onAddPreLoadRes(TaskManager taskManager)
    {
    }

    public virtual void onCreate()
    {
    }

    public virtual void show() => Visible = true;

    public virtual void hide() => Visible = false;

    public virtual void setTop()
    {
        if (Parent is { } p)
        {
            p.SetChildIndex(this, p.NumChildren - 1);
        }
    }

    public virtual void setBottom() => Parent?.SetChildIndex(this, 0);

    /// <summary>Binds the exported nodes of the content to this class's fields and click handlers.</summary>
    public virtual string[][] getExportNodeNames()
    {
        NodeBinder.bind(this, resNode);
        return exportNodeNames;
    }

    /// <summary>Runs at once when loaded, is dropped when disposed, and otherwise waits until the view has loaded.</summary>
    public void callIfLoaded(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_isLoaded)
        {
            action();
        }
        else if (!IsDisposed)
        {
            delayCalls.Add(action);
        }
    }

    public void processDelayCalls()
    {
        if (delayCalls.Count == 0)
        {
            return;
        }

        var snapshot = delayCalls.ToArray();
        delayCalls.Clear();
        foreach (var call in snapshot)
        {
            call();
        }
    }

    public void setContext(object? value) => context = value;

    public void onResLoaded(PackageItem? item, SuccessCallback? callback)
    {
        if (IsDisposed || item == null)
        {
            failed(callback);
            return;
        }

        GComponent? node;
        using (Engine.Diagnostics.FrameTrace.Time(Engine.Diagnostics.TraceKind.Panel, viewName))
        {
            node = item.Owner.CreateObject(item) as GComponent;
        }

        if (node == null)
        {
            failed(callback);
            return;
        }

        onPrepareData();
        var task = new TaskManager();
        onAddPreLoadRes(task);
        task.setLoadingCallback(
            suc =>
            {
                if (!suc || IsDisposed)
                {
                    // A view whose preloading failed reports it, so whoever waits for it can go on.
                    node.Dispose();
                    failed(callback);
                    return;
                }

                using var timed = Engine.Diagnostics.FrameTrace.Time(Engine.Diagnostics.TraceKind.Panel, viewName);
                onResourceLoaded(node);
                callback?.Invoke(true);
                onCreate();
                processDelayCalls();
            },
            null);
        task.loadAll();
    }

    public void onResourceLoaded(GComponent node)
    {
        ArgumentNullException.ThrowIfNull(node);
        _isLoaded = true;
        _isLoading = false;
        resNode = node;
        SetSize(node.Width, node.Height);
        SetPivot(node.PivotX, node.PivotY, node.PivotAsAnchor);
        AddChild(node);
        node.SetPosition(node.PivotAsAnchor ? node.PivotX * Width : 0f, node.PivotAsAnchor ? node.PivotY * Height : 0f);
        getExportNodeNames();
    }

    public void onResourceLoadedFail() => Log.Warning("资源加载失败:" + getSourceName());

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        delayCalls.Clear();
        if (resNode != null)
        {
            resNode.Dispose();
            resNode = null;
        }

        base.Dispose();
    }

    /// <summary>"ui://main/PanelDialog" → "PanelDialog".</summary>
    public static string nameOfUrl(string url)
    {
        var rest = url.StartsWith("ui://", StringComparison.Ordinal) ? url[5..] : url;
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? rest : rest[(slash + 1)..];
    }

    /// <summary>"ui://main/PanelDialog" → "main"; empty when the URL names no package.</summary>
    public static string packageOfUrl(string url)
    {
        if (!url.StartsWith("ui://", StringComparison.Ordinal))
        {
            return "";
        }

        var slash = url.IndexOf('/', 5);
        return slash < 0 ? "" : url[5..slash];
    }

    private void failed(SuccessCallback? callback)
    {
        _isLoading = false;
        onResourceLoadedFail();
        callback?.Invoke(false);
    }
}
