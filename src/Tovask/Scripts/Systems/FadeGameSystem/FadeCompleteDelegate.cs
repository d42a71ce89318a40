/*
 * Tells listeners which kind of fade, covering or uncovering, has finished.
 */
namespace Tovask.Scripts.Systems.FadeGameSystem;

public delegate void FadeCompleteDelegate(FadeType fadeType);
