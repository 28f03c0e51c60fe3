using SkyPatrol.Desktop.Hosting;
using SkyPatrol.Game.Content;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Tests.Hosting;

public sealed class CodeWarmupTests
{
    [Fact]
    public void MethodsWithoutABodyOfTheirOwnAreLeftWithoutAnErrorAndNoStaticConstructorRuns()
    {
        // The abstract class: only its constructor. The open generic type: nothing. The generic method
        // and the static constructor are left; the rest of Plain compiles.
        Assert.Equal(1, CodeWarmup.Compile([typeof(Shape)]));
        Assert.Equal(0, CodeWarmup.Compile([typeof(Open<>)]));
        var plain = typeof(Plain).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly);
        Assert.Equal(plain.Count(m => !m.ContainsGenericParameters) + 1, CodeWarmup.Compile([typeof(Plain)]));
        Assert.Equal(0, Witness.Ran);
    }

    [Fact]
    public void GenericTypesThatFieldsHoldOverValueTypesAreCompiledToo()
    {
        // A set of number pairs has code of its own, compiled with the holder; a list of texts shares the
        // runtime's code for reference types and adds nothing, and neither does a second holder of the same set.
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        var set = typeof(HashSet<(ulong, ulong)>);
        var setMethods = set.GetMethods(All).Count(m => !m.IsAbstract && !m.ContainsGenericParameters) + set.GetConstructors(All).Length;

        Assert.Equal(1, CodeWarmup.Compile([typeof(HoldsTexts)]));
        Assert.Equal(1 + setMethods, CodeWarmup.Compile([typeof(HoldsPairs)]));
        Assert.Equal(2 + setMethods, CodeWarmup.Compile([typeof(HoldsPairs), typeof(AlsoHoldsPairs)]));
    }

    [Fact]
    public void TheGamesAssembliesAndThePhysicsEngineCompileWithoutStoppingTheWarmUp()
    {
        var assemblies = CodeWarmup.GameAssemblies(typeof(CodeWarmup).Assembly, typeof(GameInstance).Assembly, typeof(GameContent).Assembly);

        Assert.Contains(assemblies, a => a.GetName().Name!.StartsWith("Jitter2", StringComparison.Ordinal));
        Assert.True(CodeWarmup.Compile(assemblies) > 1000);
    }

    private abstract class Shape
    {
        public abstract int Area();
    }

    private sealed class Plain
    {
        private static readonly int Seed = Witness.Ran = 1;

        public static int Seeded() => Seed;

        public int Body() => 7;

        public static T Echo<T>(T value) => value;
    }

    // Set by Plain's static constructor; reading it does not run that constructor.
    private static class Witness
    {
        public static int Ran;
    }

    private sealed class HoldsTexts
    {
        public readonly List<string> Texts = [];
    }

    private sealed class HoldsPairs
    {
        public readonly HashSet<(ulong, ulong)> Pairs = [];
    }

    private sealed class AlsoHoldsPairs
    {
        public readonly HashSet<(ulong, ulong)> Pairs = [];
    }

    private sealed class Open<T>
    {
        public T? Value { get; set; }
    }
}
