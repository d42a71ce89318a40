// Temporary stand-in until the vibration service reaches main; removed on merge.
namespace Tovask.Scripts.Systems.VibrationSystem
{
    public static class VibrationManager
    {
        private static bool canVibrate = true;
        public static event Action OnVibrationStateChange = static () => { };
        /// <summary>
        /// Stores first, then raises the event, so handlers read the new value; assigning an
        /// unchanged value raises it too.
        /// </summary>
        public static bool CanVibrate { get => canVibrate; set { canVibrate = value; OnVibrationStateChange(); } }
        /// <summary>
        /// Writes the field directly, so the reset notifies nobody, and existing subscribers are
        /// dropped.
        /// </summary>
        internal static void ResetForNewProcess() { canVibrate = true; OnVibrationStateChange = static () => { }; }
        public static void Vibrate(Packages.Haptics.HapticType type)
        {
            if (canVibrate) Packages.Haptics.HapticFeedback.Play(type);
        }
    }
}
