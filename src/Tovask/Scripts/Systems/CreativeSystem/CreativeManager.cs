using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.CreativeSystem;

/// <summary>The creative system's start-up hook; this game gives it nothing to do.</summary>
public static class CreativeManager
{
    [InvokeOnAppLaunch]
    public static void Initialize()
    {
    }
}
