/*
 * Tells a component's Invoke which callback to run, as BehaviourRegistry does.
 */
namespace Spherefront.Engine;

internal enum CallbackKind
{
    Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy, OnApplicationQuit,
}
