/*
 * Packs a set of behaviour callbacks into one uint. CallbackOverrides looks up each single-bit
 * name as a public method of Behaviour and throws if there is none, so rename a flag and its
 * method together.
 */
using System;

namespace Engine;

/// <summary>The behaviour callbacks, one flag each; a flag's name is the callback's name.</summary>
[Flags]
internal enum Callbacks : uint
{
    None = 0,
    OnCreate = 1 << 0,
    OnEnable = 1 << 1,
    OnStart = 1 << 2,
    OnUpdate = 1 << 3,
    OnLateUpdate = 1 << 4,
    OnFixedStep = 1 << 5,
    OnTriggerEnter = 1 << 6,
    OnTriggerStay = 1 << 7,
    OnTriggerExit = 1 << 8,
    OnPointerDown = 1 << 9,
    OnPointerUp = 1 << 10,
    OnApplicationPause = 1 << 11,
    OnApplicationFocus = 1 << 12,
    OnApplicationQuit = 1 << 13,
    OnDisable = 1 << 14,
    OnDestroy = 1 << 15,

    Triggers = OnTriggerEnter | OnTriggerStay | OnTriggerExit,
    Pointer = OnPointerDown | OnPointerUp,
}
