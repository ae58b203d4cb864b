/*
 * Tests which types a ComponentRegistry accepts, under which kind a name is found, and that one
 * name stands for one type. MakeAssembly builds small assemblies in memory, so scanning meets a
 * known set of types; the nested types at the end and a few fixtures serve the tests that register
 * single types. Kinds are base classes: components and data assets are known from the start, and
 * AddKind adds further ones.
 */
using System.Reflection;
using System.Reflection.Emit;
using Errata.Engine.Assets;
using Errata.Engine.Content;
using Errata.Engine.Core;

namespace Errata.Engine.Tests.Content;

/// Which types content may name, and that a name means one type only.
public class ComponentRegistryTests
{
    /// An assembly made here, so the test knows every type in it.
    private static Assembly MakeAssembly(string name)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(name), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule(name);
        // The shape callback runs before CreateType, because a type can no longer be changed once
        // it has been created.
        Type Define(string typeName, Type parent, TypeAttributes visibility = TypeAttributes.Public, Action<TypeBuilder>? shape = null)
        {
            var type = module.DefineType($"{name}.{typeName}", visibility | TypeAttributes.Class, parent);
            shape?.Invoke(type);
            type.DefineDefaultConstructor(MethodAttributes.Public);
            return type.CreateType();
        }

        // Lever, Signal and IntHolder are the ones to be registered. Base is abstract, Hidden is
        // not public, Helper has no known base and Holder is an open generic, so a scan must pass
        // over these four without an error.
        Define("Lever", typeof(Component));
        Define("Signal", typeof(DataAsset));
        Define("Base", typeof(Component), TypeAttributes.Public | TypeAttributes.Abstract);
        Define("Hidden", typeof(Component), TypeAttributes.NotPublic);
        Define("Helper", typeof(object));
        var holder = Define("Holder`1", typeof(Component), shape: t => t.DefineGenericParameters("T"));
        // Holder must already be created to serve as a closed parent here; IntHolder itself is not
        // generic and so can be named.
        Define("IntHolder", holder.MakeGenericType(typeof(int)));
        return assembly;
    }

    [Fact]
    public void An_assembly_gives_its_public_concrete_components_and_data_assets()
    {
        var registry = new ComponentRegistry();

        registry.RegisterAssembly(MakeAssembly("First"));

        // The names are sorted before the comparison, so the test does not depend on the order in
        // which the registry lists them.
        Assert.Equal(["IntHolder", "Lever", "Signal"], registry.Types.Select(t => t.Name).Order());
        Assert.Equal("First.Lever", registry.FindComponent("Lever")?.FullName);
        Assert.Equal("First.Signal", registry.FindDataAsset("Signal")?.FullName);
        // A name is looked up within its kind, so a data asset is not found as a component, nor
        // the other way round.
        Assert.Null(registry.FindComponent("Signal"));
        Assert.Null(registry.FindDataAsset("Lever"));
    }

    [Fact]
    public void Two_types_with_one_name_are_an_error()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(MakeAssembly("First"));

        // The full names differ, but content uses the short ones. Lever and Signal clash as well;
        // the error is about IntHolder, the first of the three by name.
        var error = Assert.Throws<InvalidOperationException>(() => registry.RegisterAssembly(MakeAssembly("Second")));

        Assert.Equal("two types are named 'IntHolder': First.IntHolder and Second.IntHolder", error.Message);
    }

    [Theory]
    [InlineData(typeof(MoverBase), "abstract")]
    [InlineData(typeof(GenericPart<>), "generic (register a closed concrete subclass)")]
    [InlineData(typeof(GenericPart<int>), "generic (register a closed concrete subclass)")]
    [InlineData(typeof(Settings), "not a component, data asset or story command")]
    [InlineData(typeof(NeedsArgument), "no public parameterless constructor")]
    public void A_type_content_cannot_name_is_refused(Type type, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => EngineContent.Registry().Register(type));

        // An ArgumentException may add the parameter's name to its message, so just the start is
        // compared.
        Assert.StartsWith($"{type.FullName} cannot be registered: {reason}", error.Message);
    }

    [Fact]
    public void A_kind_a_facility_adds_is_named_by_its_own_base_only()
    {
        var registry = new ComponentRegistry();
        // The message is kept until after AddKind, to show that the list of accepted kinds in it
        // grows from two to three.
        var before = Assert.Throws<ArgumentException>(() => registry.Register<Ping>());

        registry.AddKind<Signal>("signal");
        registry.Register<Ping>();

        Assert.StartsWith($"{typeof(Ping).FullName} cannot be registered: not a component or data asset", before.Message);
        // Ping is found as a Signal and gives null for the two built-in kinds.
        Assert.Equal((typeof(Ping), null, null), (registry.Find<Signal>("Ping"), registry.FindComponent("Ping"), registry.FindDataAsset("Ping")));
        Assert.Equal([typeof(Ping)], registry.OfKind<Signal>());
        var refused = Assert.Throws<ArgumentException>(() => registry.Register<Settings>());
        Assert.StartsWith($"{typeof(Settings).FullName} cannot be registered: not a component, data asset or signal", refused.Message);
    }

    [Fact]
    public void Registering_a_type_again_changes_nothing()
    {
        var registry = new ComponentRegistry();

        registry.Register<Mover>();
        registry.Register<Mover>();

        Assert.Same(typeof(Mover), Assert.Single(registry.Types));
    }

    /// <summary>
    /// Concrete and public, so being generic is what stands in the way, even when closed over int.
    /// </summary>
    public class GenericPart<T> : Component;

    public abstract class Signal;

    public sealed class Ping : Signal;

    /// <summary>
    /// The primary constructor is its sole constructor, which leaves the type without a
    /// parameterless one.
    /// </summary>
    public sealed class NeedsArgument(int value) : Component
    {
        public int Value => value;
    }
}
