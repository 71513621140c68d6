/*
 * Delivers messages by method name to the components of game objects. Messages.Send picks the
 * objects for a route, and DeliverTo looks up each component's type in its MessageTable for a
 * MessageReceiver, which converts the argument through MessageArgs and calls a compiled delegate.
 * A receiver that returns an IEnumerator has it started as a coroutine on its component. Tables
 * and receivers are cached statically and shared between threads, while the scratch list belongs
 * to one thread and is shared by nested sends. A failed conversion or a throwing receiver is
 * reported and delivery goes on to the next component.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Paradrop.Engine;

/// <summary>
/// Upwards and Downwards both include the target itself, which is served first.
/// </summary>
public enum MessageRoute { Object, Upwards, Downwards }

/// <summary>One method that answers a message by name: no argument or one, possibly a timed sequence.</summary>
public sealed class MessageReceiver
{
    public readonly string Name;
    /// <summary>
    /// Null means that the method takes no argument, in which case TryInvoke drops whatever was
    /// sent.
    /// </summary>
    public readonly Type? ParameterType;
    public readonly bool ReturnsRoutine;
    readonly Func<Component, object?, object?> invoke;

    internal MessageReceiver(MethodInfo mi)
    {
        Name = mi.Name;
        var ps = mi.GetParameters();
        ParameterType = ps.Length == 1 ? ps[0].ParameterType : null;
        ReturnsRoutine = typeof(IEnumerator).IsAssignableFrom(mi.ReturnType);
        invoke = Compile(mi);
    }

    /// <summary>
    /// Builds a delegate from an expression tree, so that reflection is paid for once and not on
    /// each message. The argument is cast straight to the parameter type, so it must already have
    /// been converted.
    /// </summary>
    static Func<Component, object?, object?> Compile(MethodInfo mi)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        // The cast goes to the declaring type, which may be a base class of the component, so one
        // inherited method works for its subclasses.
        var target = Expression.Convert(c, mi.DeclaringType!);
        var ps = mi.GetParameters();
        Expression call = ps.Length == 0
            ? Expression.Call(target, mi)
            : Expression.Call(target, mi, Expression.Convert(a, ps[0].ParameterType));
        // A void call is followed by a null constant so that methods of each return type fit the
        // same delegate signature.
        Expression body = mi.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null, typeof(object)))
            : Expression.Convert(call, typeof(object));
        return Expression.Lambda<Func<Component, object?, object?>>(body, c, a).Compile();
    }

    /// <summary>Calls the method with the argument converted to its parameter type. Exceptions are logged.</summary>
    public bool TryInvoke(Component target, object? arg, out object? result)
    {
        result = null;
        object? converted = null;
        if (ParameterType != null && !MessageArgs.TryConvert(arg, ParameterType, out converted))
        {
            Log.Error($"{target.GetType().Name}.{Name} takes {ParameterType.Name}; the argument {Describe(arg)} cannot be converted");
            return false;
        }
        try
        {
            result = invoke(target, converted);
            return true;
        }
        catch (Exception e)
        {
            // The exception ends here, so one failing receiver does not keep the message from the
            // others.
            target.GameObject.Runtime.ReportException(target, e);
            return false;
        }
    }

    static string Describe(object? arg) => arg == null ? "null" : $"{arg} ({arg.GetType().Name})";
}

/// <summary>The message receivers of one component type, built once per type.</summary>
public sealed class MessageTable
{
    static readonly ConcurrentDictionary<Type, MessageTable> tables = new();
    readonly Dictionary<string, MethodInfo> methods = new(StringComparer.Ordinal);
    /// <summary>
    /// Null is stored for names the type does not answer, so repeated misses cost one lookup.
    /// </summary>
    readonly ConcurrentDictionary<string, MessageReceiver?> receivers = new(StringComparer.Ordinal);

    /// <summary>
    /// Two threads may both build a table for a new type; GetOrAdd keeps one and returns it to
    /// both.
    /// </summary>
    public static MessageTable For(Type t) => tables.TryGetValue(t, out var table) ? table : tables.GetOrAdd(t, static t => new MessageTable(t));

    MessageTable(Type t)
    {
        // Most derived type first: its method hides a base method of the same name. Within one
        // type a one-argument overload is preferred to a no-argument one.
        var chosen = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        // Stopping before object keeps methods it declares, such as GetHashCode, from answering
        // unless a component type overrides them.
        for (var type = t; type != null && type != typeof(object); type = type.BaseType)
        {
            // Reflection on a derived type omits private methods of its bases, so each level is
            // read separately with DeclaredOnly.
            foreach (var mi in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ps = mi.GetParameters();
                // Special names cover property and event accessors. A generic definition has no
                // concrete parameter types to call with.
                if (mi.IsGenericMethodDefinition || mi.IsSpecialName || ps.Length > 1) continue;
                if (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer)) continue;
                if (chosen.TryGetValue(mi.Name, out var existing))
                {
                    bool sameType = existing.DeclaringType == mi.DeclaringType;
                    // Only a one-argument overload from the same type may replace a no-argument
                    // one. A derived Hit() hides a base Hit(float), while Hit() and Hit(int) in
                    // one type resolve to Hit(int). Of two one-argument overloads, the first that
                    // reflection lists stays.
                    if (!sameType || existing.GetParameters().Length == 1 || ps.Length == 0) continue;
                }
                chosen[mi.Name] = mi;
            }
        }
        foreach (var (name, mi) in chosen) methods[name] = mi;
    }

    /// <summary>The receiver for a name, compiled on first use; null when the type has no such method.</summary>
    public MessageReceiver? Get(string name)
    {
        if (receivers.TryGetValue(name, out var r)) return r;
        r = methods.TryGetValue(name, out var mi) ? new MessageReceiver(mi) : null;
        // If another thread stored a receiver meanwhile, that one is returned.
        return receivers.GetOrAdd(name, r);
    }
}

/// <summary>
/// Conversion of a message argument to the receiver's parameter type. Numbers convert between
/// each other (and from numeric text); a whole-number receiver rounds a fractional amount half
/// away from zero (2.5 becomes 3, -2.5 becomes -3) and saturates beyond its range. Lists and
/// arrays convert element by element to an array or a List of the receiver's element type;
/// enums take their number or their name; any object reaches a receiver of its own type or a
/// base of it.
/// </summary>
public static class MessageArgs
{
    /// <summary>
    /// The order of tests matters: null first, then a direct match, then conversions from narrow to
    /// general. On false the caller must not use value.
    /// </summary>
    public static bool TryConvert(object? arg, Type target, out object? value)
    {
        value = null;
        if (arg == null)
        {
            if (!target.IsValueType) return true;
            // Null becomes the default of a value type, so an int receiver gets 0; for a nullable
            // type this creates null.
            value = Activator.CreateInstance(target);
            return true;
        }
        var src = arg.GetType();
        // A direct match passes the same object on, so a receiver that changes a list changes the
        // sender's list.
        if (target.IsAssignableFrom(src)) { value = arg; return true; }
        if (Nullable.GetUnderlyingType(target) is { } inner) return TryConvert(arg, inner, out value);
        if (target.IsEnum)
        {
            if (arg is string name)
            {
                // TryParse also accepts numeric text for undefined members; IsDefined rejects
                // those, and undeclared flag combinations too.
                if (Enum.TryParse(target, name, ignoreCase: true, out var e) && Enum.IsDefined(target, e!)) { value = e; return true; }
                return false;
            }
            if (!TryNumber(arg, out double ed)) return false;
            // Numbers are not checked against the declared members, unlike names; 1.5 rounds to 2
            // first.
            value = Enum.ToObject(target, (long)Math.Round(ed, MidpointRounding.AwayFromZero));
            return true;
        }
        if (target.IsPrimitive || target == typeof(decimal)) return TryPrimitive(arg, target, out value);
        // Invariant culture writes 1.5 with a point whatever the machine's locale.
        if (target == typeof(string)) { value = Convert.ToString(arg, CultureInfo.InvariantCulture); return true; }
        if (arg is IEnumerable items and not string)
        {
            if (target.IsArray && target.GetArrayRank() == 1)
            {
                var et = target.GetElementType()!;
                // The length of a plain enumerable is unknown, so the converted items are gathered
                // before the array is created.
                var list = new List<object?>();
                foreach (var item in items)
                {
                    // One item that cannot convert fails the whole argument; no partial array is
                    // delivered.
                    if (!TryConvert(item, et, out var ev)) return false;
                    list.Add(ev);
                }
                var result = Array.CreateInstance(et, list.Count);
                for (int i = 0; i < list.Count; i++) result.SetValue(list[i], i);
                value = result;
                return true;
            }
            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = target.GetGenericArguments()[0];
                // The non-generic IList accepts boxed items, since the element type is known only
                // at run time.
                var result = (IList)Activator.CreateInstance(target)!;
                foreach (var item in items)
                {
                    if (!TryConvert(item, et, out var ev)) return false;
                    result.Add(ev);
                }
                value = result;
                return true;
            }
        }
        return false;
    }

    static bool TryPrimitive(object arg, Type target, out object? value)
    {
        value = null;
        if (target == typeof(bool))
        {
            if (arg is string s)
            {
                // Text is tried as true or false first, then as a number: "0" gives false and "2"
                // gives true.
                if (bool.TryParse(s, out var b)) { value = b; return true; }
                if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sd)) return false;
                value = sd != 0;
                return true;
            }
            if (!TryNumber(arg, out double bd)) return false;
            value = bd != 0;
            return true;
        }
        // Only a one-character string becomes a char; numbers are refused.
        if (target == typeof(char)) { if (arg is string cs && cs.Length == 1) { value = cs[0]; return true; } return false; }
        if (!TryNumber(arg, out double d)) return false;
        if (target == typeof(float)) { value = (float)d; return true; }
        if (target == typeof(double)) { value = d; return true; }
        // Decimal cannot hold NaN or infinity, so those fail to convert.
        if (target == typeof(decimal)) { if (!double.IsFinite(d)) return false; value = (decimal)Math.Clamp(d, (double)decimal.MinValue, (double)decimal.MaxValue); return true; }
        // Whole numbers: half away from zero, then saturating casts (NaN becomes 0).
        double r = Math.Round(d, MidpointRounding.AwayFromZero);
        if (target == typeof(int)) value = (int)r;
        else if (target == typeof(long)) value = (long)r;
        else if (target == typeof(short)) value = (short)Math.Clamp(r, short.MinValue, short.MaxValue);
        else if (target == typeof(byte)) value = (byte)Math.Clamp(r, byte.MinValue, byte.MaxValue);
        else if (target == typeof(sbyte)) value = (sbyte)Math.Clamp(r, sbyte.MinValue, sbyte.MaxValue);
        else if (target == typeof(ushort)) value = (ushort)Math.Clamp(r, ushort.MinValue, ushort.MaxValue);
        else if (target == typeof(uint)) value = (uint)r;
        else if (target == typeof(ulong)) value = (ulong)r;
        else return false;
        return true;
    }

    /// <summary>
    /// Brings each supported source type to double. Whole numbers beyond 2^53 lose low digits on
    /// the way, but an argument already of the receiver's type never comes here.
    /// </summary>
    static bool TryNumber(object arg, out double d)
    {
        switch (arg)
        {
            case float f: d = f; return true;
            case double x: d = x; return true;
            case int i: d = i; return true;
            case long l: d = l; return true;
            case short s: d = s; return true;
            case byte b: d = b; return true;
            case sbyte sb: d = sb; return true;
            case ushort us: d = us; return true;
            case uint ui: d = ui; return true;
            case ulong ul: d = ul; return true;
            case decimal m: d = (double)m; return true;
            case bool bo: d = bo ? 1 : 0; return true;
            // A boxed enum does not match the integer cases above, so it needs its own.
            case Enum e: d = Convert.ToDouble(e, CultureInfo.InvariantCulture); return true;
            // The Float style allows a sign, a point and an exponent but no thousands separator,
            // so "1,000" fails.
            case string str: return double.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out d);
            default: d = 0; return false;
        }
    }
}

/// <summary>Delivery of messages by name: to one object, up through its parents, or down through its children.</summary>
public static class Messages
{
    /// <summary>
    /// A ThreadStatic initializer would run for one thread only, so DeliverTo creates the list on
    /// first use in each thread.
    /// </summary>
    [ThreadStatic] static List<Component>? scratch;

    /// <summary>Returns the number of components that received the message.</summary>
    public static int Send(GameObject target, string name, object? arg, MessageRoute route, bool requireReceiver)
    {
        // A destroyed or inactive target stops the send for each route, so its parents and
        // children get nothing either.
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            if (requireReceiver) Log.Error($"SendMessage {name} has no receiver! ('{target.Name}' is inactive)");
            return 0;
        }
        int count = 0;
        switch (route)
        {
            case MessageRoute.Object:
                count = DeliverTo(target, name, arg);
                break;
            case MessageRoute.Upwards:
                // Activity is checked again at each level, since a receiver below may have
                // switched an ancestor off. An inactive level is skipped, not a reason to stop.
                for (var t = target.Transform; t != null; t = t.Parent)
                    if (t.GameObject.ActiveInHierarchy) count += DeliverTo(t.GameObject, name, arg);
                break;
            case MessageRoute.Downwards:
                count = DeliverDown(target, name, arg);
                break;
        }
        if (count == 0 && requireReceiver) Log.Error($"SendMessage {name} has no receiver!");
        return count;
    }

    static int DeliverDown(GameObject go, string name, object? arg)
    {
        // An inactive object cuts off its whole subtree.
        if (!go.ActiveInHierarchy) return 0;
        int count = DeliverTo(go, name, arg);
        var children = go.Transform.Children;
        // Depth first: a child and all its descendants are served before the next sibling.
        for (int i = 0; i < children.Count; i++) count += DeliverDown(children[i].GameObject, name, arg);
        return count;
    }

    static readonly System.Reflection.Assembly EngineAssembly = typeof(Component).Assembly;

    static int DeliverTo(GameObject go, string name, object? arg)
    {
        // Copy first: a receiver may add or remove components.
        var list = scratch ??= new List<Component>(8);
        // A receiver may send again on this thread. The nested call appends its own copy after
        // this one and removes it before returning, so the range from start stays intact.
        int start = list.Count;
        list.AddRange(go.components);
        int count = 0;
        for (int i = start; i < list.Count; i++)
        {
            var c = list[i];
            // The engine's own components (sources, colliders, widgets) never answer messages by
            // name: a game message called "Play" or "Stop" must not reach their operations.
            if (c.destroyed || c.GetType().Assembly == EngineAssembly) continue;
            var r = MessageTable.For(c.GetType()).Get(name);
            if (r == null) continue;
            // Counted before the call: a receiver that throws or refuses the argument still
            // counts, so no missing-receiver error follows.
            count++;
            // destroyed is tested again because the receiver may have destroyed its own component,
            // which must not then start a coroutine.
            if (r.TryInvoke(c, arg, out var result) && result is IEnumerator routine && !c.destroyed)
                go.Runtime.Coroutines.Start(c, routine, name);
        }
        // Restores the length an outer send relies on and drops the references to the components.
        list.RemoveRange(start, list.Count - start);
        return count;
    }
}
