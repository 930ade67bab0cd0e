/*
 * Checks that constructing a Runtime resets the game's mutable static fields and that each field
 * is kept per thread. MutableStatics finds the fields by reflection over two assemblies, leaving
 * out the launch settings in ProcessSettings, and hands them to the theory as name pairs. The
 * theory builds one Runtime for a baseline, spoils the field through Changed, builds a second
 * Runtime and compares.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Saurian.Game.Content.Tests.Foundation;

public class RuntimeStaticsTests
{
    // Set once per process by the host or the boot, before any runtime exists: not run state.
    static readonly HashSet<string> ProcessSettings = new()
    {
        "Saurian.Game.LaunchOptions.autoplay", "Saurian.Game.LaunchOptions.scripted",
        "Saurian.Game.LaunchOptions.benchmark", "Saurian.Game.LaunchOptions.developerKeys", "Saurian.Game.LaunchOptions.skillSet",
        "Saurian.Game.Content.GameBoot.FirstScene", "Saurian.Game.GameConstants_Quorvex.DATE_TIME_URL",
        "Saurian.Game.Localisation.LanguageTable.<BuiltInEnglish>k__BackingField",
        // which services host the game talks to and how links open: chosen by the host at launch
        "Saurian.Game.ServicesAddress.baseUri", "Saurian.Game.QuorvexLibHandler_Quorvex.linkOpener",
        "Saurian.Game.QuorvexLibHandler_Quorvex.applicationFolders",
    };

    /// <summary>
    /// Readonly, const and compiler-generated fields are skipped, as are open generic types, whose
    /// statics have no single value to read.
    /// </summary>
    public static IEnumerable<object[]> MutableStatics() =>
        new[] { typeof(GameManager).Assembly, typeof(GameBoot).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsGenericTypeDefinition && !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && f.GetCustomAttribute<CompilerGeneratedAttribute>() == null
                        && !ProcessSettings.Contains(f.DeclaringType!.FullName + "." + f.Name))
            .Select(f => new object[] { f.DeclaringType!.FullName!, f.Name });

    [Fact]
    public void The_game_has_its_run_statics_registered()
    {
        // The list comes from reflection, so a filter that dropped too much would quietly shrink
        // the theory below; this floor makes that fail.
        Assert.True(MutableStatics().Count() > 80);
    }

    [Theory]
    [MemberData(nameof(MutableStatics))]
    public void A_new_runtime_puts_every_mutable_static_back(string type, string field)
    {
        var t = typeof(GameManager).Assembly.GetType(type) ?? typeof(GameBoot).Assembly.GetType(type)!;
        // Static initialisers must run before the baseline is taken, or a first access later could
        // overwrite the values being compared.
        RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        var f = t.GetField(field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;
        // runtimes on other threads (parallel tests) must not see this one's values
        Assert.True(f.GetCustomAttribute<ThreadStaticAttribute>() != null, $"{type}.{field} is not [ThreadStatic]");
        new Runtime(new RuntimeOptions { logSink = (_, _) => { } });
        var start = f.GetValue(null);
        f.SetValue(null, Changed(f.FieldType, start));
        new Runtime(new RuntimeOptions { logSink = (_, _) => { } });
        var now = f.GetValue(null);
        // A reset may build a fresh object, so only its type is compared; value types, strings and
        // null baselines must be equal.
        if (start is Delegate || (start != null && !f.FieldType.IsValueType && f.FieldType != typeof(string)))
            Assert.True(now != null && now.GetType() == start.GetType(), $"{type}.{field} was not put back");
        else Assert.Equal(start, now);
    }

    /// <summary>
    /// Picks a value that needs no knowledge of the type, such as 0 becoming 7 for an int.
    /// </summary>
    static object? Changed(Type t, object? start)
    {
        if (t == typeof(bool)) return !(bool)start!;
        if (t == typeof(int)) return (int)start! + 7;
        if (t == typeof(float)) return (float)start! + 7f;
        if (t == typeof(string)) return "changed";
        if (t.IsValueType) return Activator.CreateInstance(t);
        return null;
    }
}
