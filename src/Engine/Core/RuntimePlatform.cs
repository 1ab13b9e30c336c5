/*
 * Plain list of platform values; nothing here detects the running one.
 */
using System;
using System.Diagnostics;
using System.Threading;
using System.Threading.Tasks;

namespace Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
