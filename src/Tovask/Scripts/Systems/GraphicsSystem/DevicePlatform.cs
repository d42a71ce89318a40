/*
 * Steers GraphicsManager's launch: Android seeks a memory-based profile, the others target 60 fps.
 */
namespace Tovask.Scripts.Systems.GraphicsSystem;

public enum DevicePlatform { Desktop, Android, IPhone }
