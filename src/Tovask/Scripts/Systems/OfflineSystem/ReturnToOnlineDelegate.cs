/*
 * Handler signature for OfflineManager's return event, raised after absence figures update, at
 * launch too.
 */
namespace Tovask.Scripts.Systems.OfflineSystem;

public delegate void ReturnToOnlineDelegate();
