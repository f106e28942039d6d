/*
 * Names the platforms ApplicationInfo can carry; its CurrentDesktop falls back to LinuxDesktop.
 */
namespace Velmorra.Engine.App;

public enum PlatformKind
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Android,
    IPhone,
    Headless,
}
