using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>
/// A package item built as a game class (a button): once the toolkit has built its children it binds
/// its exported nodes and runs <see cref="onCreate"/>. Register it in <see cref="RegisterFui"/>.
/// </summary>
public abstract class CustomButton : GButton, IView, Brawnix.core.IEventListener
{
    protected CustomButton()
    {
    }

    /// <summary>The context is not used by the base.</summary>
    protected CustomButton(object? context)
    {
    }

    public override void ConstructFromResource()
    {
        base.ConstructFromResource();
        getExportNodeNames();
        onCreate();
    }

    public virtual IView bindObject(GComponent obj)
    {
        getExportNodeNames();
        return this;
    }

    public virtual bool isListenerValid() => !IsDisposed;

    public abstract string getSourceName();

    public virtual string[][] getExportNodeNames()
    {
        NodeBinder.bind(this, this);
        return [];
    }

    public virtual void onCreate()
    {
    }
}
