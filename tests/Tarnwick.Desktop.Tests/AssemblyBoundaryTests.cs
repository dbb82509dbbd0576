using System.Reflection;
using System.Runtime.CompilerServices;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests;

public class AssemblyBoundaryTests
{
    private static readonly string[] Shipped = ["Tarnwick.Platform", "Tarnwick", "Tarnwick.Desktop"];

    public static TheoryData<string> ShippedAssemblies => new(Shipped);

    private static Assembly Load(string name) => name switch
    {
        "Tarnwick.Platform" => typeof(Engine).Assembly,
        "Tarnwick" => typeof(TarnwickGame).Assembly,
        _ => typeof(DesktopHost).Assembly,
    };

    // The engine, the game and the window talk through public API only, so the compiler keeps
    // each one's internals to itself; tests and the bench may look inside.
    [Theory]
    [MemberData(nameof(ShippedAssemblies))]
    public void A_shipped_assembly_shows_its_internals_to_no_other_shipped_assembly(string name)
    {
        var assembly = Load(name);
        Assert.Equal(name, assembly.GetName().Name);
        foreach (var grant in assembly.GetCustomAttributes<InternalsVisibleToAttribute>())
        {
            var friend = grant.AssemblyName.Split(',')[0].Trim();
            Assert.DoesNotContain(friend, Shipped);
            Assert.True(friend.EndsWith(".Tests", StringComparison.Ordinal) || friend == "Tarnwick.Bench",
                $"{name} shows its internals to {friend}, which is neither a test nor the bench");
        }
    }
}
