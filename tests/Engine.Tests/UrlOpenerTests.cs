/*
 * Checks which links UrlOpener accepts and what it hands to the program that opens them. Each case
 * first asks IsAllowed, then, except on Windows, puts a recording shell script in place of the
 * opener, calls Open and reads back what the script received.
 */
using Engine.Platform;

namespace Engine.Tests;

public class UrlOpenerTests
{
    /// <summary>
    /// A raw line break is refused while an escaped one in a mail body passes. Mail attachment
    /// fields are refused in either letter case and when the name is percent-escaped; text
    /// direction controls are refused both raw and escaped.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a b?x=1&y=$(touch /tmp/no)", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("mailto:contact@example.org?subject=a%20b&body=c", true)]
    [InlineData("MAILTO:contact@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=fr.example", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData("mailto:contact@example.org?subject=a&body=ligne%0D%0Aligne", true)]
    [InlineData("mailto:contact@example.org?subject=a&attach=/home/user/.ssh/id_rsa", false)]
    [InlineData("mailto:contact@example.org?Attachment=%2Fetc%2Fpasswd", false)]
    [InlineData("mailto:contact@example.org?%61ttach=x", false)]
    [InlineData("https://example.org/\u202Egnp.exe", false)]
    [InlineData("https://example.org/%E2%80%AEgnp.exe", false)]
    [InlineData("mailto:contact@example.org?subject=\u2067x\u2069", false)]
    public void Only_http_https_and_mailto_links_reach_the_opener_as_one_argument(string url, bool opened)
    {
        Assert.Equal(opened, UrlOpener.IsAllowed(url));
        if (OperatingSystem.IsWindows())
        {
            // The recording opener below is a shell script.
            return;
        }

        string dir = Path.Combine(Path.GetTempPath(), "opener-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "opener.sh");
        string record = Path.Combine(dir, "args");
        // The script writes its argument count and first argument to a temporary name, then
        // renames it, so the waiting test never reads a half-written record.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string previous = UrlOpener.Program;
        UrlOpener.Program = script;
        try
        {
            Assert.Equal(opened, UrlOpener.Open(url));
            if (opened)
            {
                // The script runs in its own process and may finish after Open returns, hence the
                // wait.
                Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(10)));
                // A count of 1 and the unchanged text show that no shell split the link or
                // expanded its $(...) part.
                Assert.Equal(["1", url], File.ReadAllLines(record));
            }
            else
            {
                Assert.False(File.Exists(record));
            }
        }
        finally
        {
            // Program is static, so it is put back even when an assertion fails; otherwise later
            // callers would start a deleted script.
            UrlOpener.Program = previous;
            Directory.Delete(dir, recursive: true);
        }
    }
}
