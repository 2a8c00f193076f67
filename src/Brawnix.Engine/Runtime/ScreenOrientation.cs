/*
 * Lists the ways a screen can be held, with Portrait as the zero value.
 */
namespace Brawnix.Engine.Runtime;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}
