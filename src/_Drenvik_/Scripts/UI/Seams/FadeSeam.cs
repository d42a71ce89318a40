// Temporary stand-in until the fade system reaches main; removed on merge.
#pragma warning disable CS1591
namespace Tovask.Scripts.Systems.FadeGameSystem
{
    public enum FadeType { FadeIn = 0, FadeOut = 1 }
    public delegate void FadeCompleteDelegate(FadeType fadeType);
    public static class FadeGameManager
    {
        public static event FadeCompleteDelegate OnFadeComplete = static _ => { };
        public static bool CanStartFade { get; set; } = true;
        /// <summary>
        /// Drops the subscribers as well, so listeners have to subscribe again afterwards.
        /// </summary>
        public static void Reset() { CanStartFade = true; OnFadeComplete = static _ => { }; }
        public static void StartGameFade(FadeType fadeType, SceneObject fadeTemplate)
        {
            // A request made during a running fade is discarded, not queued.
            if (!CanStartFade) return;
            CanStartFade = false;
            // The gate reopens before the event is raised, so a handler can start the next fade
            // from inside it.
            Packages.Tweening.Tweens.DelayedCall(0.3f, () => { CanStartFade = true; OnFadeComplete(fadeType); }, ignoreTimeScale: false);
        }
    }
}
