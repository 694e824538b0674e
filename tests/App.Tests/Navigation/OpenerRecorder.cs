using Engine.Platform;

namespace App.Tests.Navigation;

/// <summary>Replaces the desktop's link opener by a script that writes its arguments to a file.</summary>
internal static class OpenerRecorder
{
    private static string? previous;

    /// <summary>Installs the recorder; returns the file that receives the argument count and the link.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static string Install(TestFolder folder)
    {
        string record = Path.Combine(folder.Root, "opened");
        string script = Path.Combine(folder.Root, "opener.sh");
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        previous ??= UrlOpener.Program;
        UrlOpener.Program = script;
        return record;
    }

    public static void Uninstall()
    {
        if (previous != null)
        {
            UrlOpener.Program = previous;
            previous = null;
        }
    }
}
