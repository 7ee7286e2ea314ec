using System.Runtime.InteropServices;
using Homemerge.Desktop.Hosting;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// What the window's native libraries will find in the C library's environment, which .NET's
/// own view of the environment does not change on Unix.
/// </summary>
public sealed partial class NativeEnvironmentTests
{
    private const string Name = "XCOMPOSEFILE";

    [Fact]
    public void the_compose_table_is_emptied_unless_the_player_chose_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        var managed = Environment.GetEnvironmentVariable(Name);
        var native = NativeValue();
        // An empty file: a window test that starts the game meanwhile inherits it harmlessly.
        var own = Path.Combine(Path.GetTempPath(), "hm-compose-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable(Name, null);
            UnsetEnv(Name);
            NativeEnvironment.SkipComposeTable();
            Assert.Equal("/dev/null", NativeValue());

            File.WriteAllText(own, "");
            Environment.SetEnvironmentVariable(Name, own);
            SetEnv(Name, own, 1);
            NativeEnvironment.SkipComposeTable();
            Assert.Equal(own, NativeValue());
        }
        finally
        {
            Environment.SetEnvironmentVariable(Name, managed);
            File.Delete(own);
            if (native != null) SetEnv(Name, native, 1);
            else UnsetEnv(Name);
        }
    }

    private static string? NativeValue() => Marshal.PtrToStringUTF8(GetEnv(Name));

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
