namespace Busline.Platform;

/// <summary>An engine service that takes part in the frame (physics, UI events, particles). Systems run in the
/// order they were added.</summary>
public interface IWorldSystem
{
    /// <summary>After input and the main-thread queue, before any update: pointer and keyboard events.</summary>
    void BeforeUpdate() { }

    /// <summary>One fixed step of game time (the fixed-update hooks have already run for this step).</summary>
    void FixedStep(float dt) { }

    /// <summary>After the fixed steps, before late updates.</summary>
    void AfterPhysics() { }

    /// <summary>After late updates, before the end-of-frame scene load.</summary>
    void EndFrame() { }

    /// <summary>The world is about to destroy every object that does not survive a scene load.</summary>
    void SceneUnloading() { }

    /// <summary>The window gained or lost focus (before the components hear of it).</summary>
    void FocusChanged(bool hasFocus) { }
}
