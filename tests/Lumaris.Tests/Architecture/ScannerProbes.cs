// Probes for the reference scanner: each type of the Low namespace uses the High namespace in one way only.
#pragma warning disable CS0067, CS0169, CS0649, IDE0051, IDE0052, IDE0059, IDE0060 // the probes exist to be read, not run

namespace Lumaris.Tests.Architecture.Probe.High
{
    public class Target
    {
        /// <summary>
        /// A static field and not a const: a const would be compiled into its reader as a literal,
        /// leaving no field token to find.
        /// </summary>
        public static int Value;

        public static void Run() { }

        public int Field;
    }

    public interface ITarget { }

    public class Generic<T> { }

    [AttributeUsage(AttributeTargets.All)]
    public sealed class MarkAttribute : Attribute { }

    public delegate void Callback();
}

namespace Lumaris.Tests.Architecture.Probe.Low
{
    using Lumaris.Tests.Architecture.Probe.High;

    public class BaseType : Target { }

    public class Interface : ITarget { }

    public class FieldType { private Target target; }

    public class Parameter { public void Take(Target target) { } }

    /// <summary>
    /// Target appears only as a type argument in the return type.
    /// </summary>
    public class GenericArgument { public List<Target> Make() => null; }

    public class GenericConstraint { public void Take<T>() where T : ITarget { } }

    public class Local
    {
        public void Run()
        {
            // The null and the comparison carry no type token, so Target can be found only in the
            // signature of the locals, as an array element.
            Target[] local = null;
            Console.WriteLine(local == null);
        }
    }

    public class StaticCall { public void Go() => Target.Run(); }

    public class StaticField { public int Read() => Target.Value; }

    public class InstanceField { public int Read(object o) => ((Target)o).Field; }

    /// <summary>
    /// The constructor is reached through a member reference whose parent is the type specification
    /// Generic&lt;string&gt;.
    /// </summary>
    public class Construction { public object Make() => new Generic<string>(); }

    public class TypeOf { public Type Get() => typeof(Generic<>); }

    /// <summary>
    /// The type test compiles to isinst with the interface's token.
    /// </summary>
    public class CastInBody { public bool Is(object o) => o is ITarget; }

    public class AttributeUse { [Mark] public void Marked() { } }

    public class Closure
    {
        /// <summary>
        /// The lambda captures x, so its body lands in a nested compiler-made class and must be
        /// credited to Closure.
        /// </summary>
        public Func<int> Make(int x) => () => x + Target.Value;
    }

    public class Iterator
    {
        /// <summary>
        /// The body moves into MoveNext of a nested class; Items itself only creates that class.
        /// </summary>
        public IEnumerable<int> Items()
        {
            yield return 1;
            Target.Run();
        }
    }

    public class Nested
    {
        private sealed class Inner { public Callback callback; }
    }

    /// <summary>
    /// The event's backing field is scanned before the event, so Callback is reported via the
    /// field.
    /// </summary>
    public class Event { public event Callback Happened; }

    public class Property { public Target Current => null; }
}
