/*
 * Tests DesktopBrowser without opening a browser: the start delegate passed to it records or
 * refuses the launch, and a MemoryLogSink from NewLog collects what it logs. One test inspects the
 * ProcessStartInfo for each platform; the other counts launches and log lines when opening is off
 * or fails.
 */
using System.ComponentModel;
using System.Diagnostics;
using Ambulans.Engine;

namespace Ambulans.Window.Tests;

/// <summary>The menu's links reach the desktop's browser as one argument, and never during scripted runs.</summary>
public class DesktopBrowserTests
{
    /// <summary>
    /// Holds a quote, a semicolon, $( ) and &amp;, which a shell would interpret, so passing
    /// through one would change the address.
    /// </summary>
    private const string Address = "https://example.com/a'b;$(c)?d=1&e=2";

    private static (Log Log, MemoryLogSink Lines) NewLog()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines);
    }

    [Fact]
    public void The_address_is_one_argument_of_the_browser_opener_with_no_shell_between()
    {
        var (log, lines) = NewLog();
        ProcessStartInfo? started = null;
        new DesktopBrowser(log, open: true, start: p => { started = p; return true; }).OpenUrl(new Uri(Address));

        Assert.NotNull(started);
        // Compared in the form Uri produces, since it may escape characters of the original
        // string.
        var url = new Uri(Address).AbsoluteUri;
        if (OperatingSystem.IsWindows()) Assert.Equal(url, started!.FileName);
        else
        {
            Assert.False(started!.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", started.FileName);
            Assert.Equal(new[] { url }, started.ArgumentList);
            // Process.Start refuses a start info with both Arguments and ArgumentList filled.
            Assert.Equal("", started.Arguments);
        }
        Assert.True(lines.Contains("tarayıcıda açılıyor"));
    }

    [Theory]
    [InlineData(false, false)] // a scripted run: logged, nothing started
    [InlineData(true, true)] // no browser opener on the machine: a warning, the game goes on
    public void A_scripted_run_or_a_missing_opener_only_writes_a_log_line(bool open, bool openerMissing)
    {
        var (log, lines) = NewLog();
        int starts = 0;
        // Counted before the throw, so a failed attempt still counts as one. Win32Exception is
        // what Process.Start throws when the program is not found.
        var browser = new DesktopBrowser(log, open, start: _ => { starts++; if (openerMissing) throw new Win32Exception(2); return true; });
        browser.OpenUrl(new Uri("https://example.com/"));
        Assert.Equal(open ? 1 : 0, starts);
        var line = Assert.Single(lines.Entries);
        Assert.Equal(open ? LogLevel.Warning : LogLevel.Info, line.Level);
        Assert.Contains("https://example.com/", line.Message);
    }
}
