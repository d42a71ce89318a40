// Temporary stand-in until the collectibles counter reaches main; removed on merge.
namespace _Drenvik_.Scripts.Game.Collectibles
{
    public static class CollectiblesCounter
    {
        public const int GemsPerCableSegment = 1;
        public static int GemsCount { get; set; }
        public static int CableLength { get; set; }
        /// <summary>
        /// Leaves CableLength as it is, so a second call adds the same length again: a length of 12
        /// gives 12 gems, then 24.
        /// </summary>
        public static void AddGemsForCableLength() => GemsCount += CableLength * GemsPerCableSegment;
        public static void AddGems(int amount) => GemsCount += amount;
        public static void SetCableLength(int length) => CableLength = length;
        /// <summary>
        /// Clears the length too, so a later AddGemsForCableLength adds nothing until
        /// SetCableLength runs.
        /// </summary>
        public static void ResetData() { GemsCount = 0; CableLength = 0; }
        internal static void ResetForNewProcess() => ResetData();
    }
}
