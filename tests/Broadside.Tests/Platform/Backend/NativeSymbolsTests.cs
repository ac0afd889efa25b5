using System.Runtime.InteropServices;
using Broadside.Platform.Backend;
using Raylib_cs;

namespace Broadside.Tests.Platform.Backend;

/// <summary>The window layer's unexported button hook is found only where the symbol table provably fits the loaded library.</summary>
public sealed class NativeSymbolsTests
{
    public static TheoryData<string, int, bool, string> Cases => new()
    {
        // wanted symbol, shift of the second anchor's address: found, what the refusal says
        { "glfwSetMouseButtonCallback", 0, true, "" },
        { "GetKeyPressed", 0, true, "" },     // exported as well: the computed address must be the export's
        { "glfwSetMouseButtonCallback", 16, false, "does not match the loaded library" },
        { "noSuchFunctionAnywhere", 0, false, "has no symbol noSuchFunctionAnywhere" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hook_address_is_the_load_base_plus_the_symbol_and_a_mismatch_is_refused(string name, int shift, bool found, string why)
    {
        Assert.True(NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library));
        var initWindow = NativeLibrary.GetExport(library, "InitWindow");
        var getHandle = NativeLibrary.GetExport(library, "GetWindowHandle");
        var addresses = new nint[1];

        var ok = NativeSymbols.TryResolve(initWindow, "InitWindow", getHandle + shift, "GetWindowHandle", new[] { name }, addresses, out var reason);

        Assert.Equal(found, ok);
        Assert.Contains(why, reason, StringComparison.Ordinal);
        if (found && NativeLibrary.TryGetExport(library, name, out var exported))
        {
            Assert.Equal(exported, addresses[0]);
        }
        else if (found)
        {
            Assert.NotEqual(0, addresses[0]);
        }
    }
}
