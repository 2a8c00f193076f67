using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>What views, panels and custom components share: a source URL, node binding and a creation hook.</summary>
public interface IView
{
    string getSourceName();

    string[][] getExportNodeNames();

    void onCreate();

    IView bindObject(GComponent obj);
}
