namespace Engine.Core;

/// <summary>Runs once per fixed step (0.02 s of game time), before the physics step.</summary>
public interface IFixedUpdate { void FixedUpdate(); }

/// <summary>Runs once per frame after the fixed steps.</summary>
public interface IUpdate { void Update(); }

/// <summary>Runs once per frame after every Update, routine and tween (the following camera).</summary>
public interface ILateUpdate { void LateUpdate(); }

/// <summary>Told when the application gains or loses focus.</summary>
public interface IApplicationFocusHandler { void OnApplicationFocus(bool hasFocus); }

/// <summary>Told when the application is paused (sent to the background) or resumed.</summary>
public interface IApplicationPauseHandler { void OnApplicationPause(bool paused); }
