using System.Reflection;
using System.Reflection.Emit;

namespace Busline.Tests.Game;

/// <summary>
/// Which folders of an assembly use which, read from the compiled code: every type a type names in its base type,
/// interfaces, fields, properties, signatures and attributes, and every type, method and field its method bodies
/// load, call, create or cast to. A folder is the namespace below the assembly's root, lower-cased ("content.menu"),
/// so the graph is the folders' graph whatever the file names; compiler-made types (lambdas, iterators) count for
/// the type they were written in.
/// </summary>
internal static class FolderDependencies
{
    private static readonly Dictionary<short, OpCode> OneByte = new();
    private static readonly Dictionary<short, OpCode> TwoByte = new();

    static FolderDependencies()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            if (code.Size == 1) OneByte[code.Value] = code;
            else TwoByte[(short)(code.Value & 0xff)] = code;
        }
    }

    /// <summary>The folder of each of the assembly's own types that uses another folder, with the folders it uses
    /// and, for each, one example "Type -> Type" to say where.</summary>
    public static Dictionary<string, Dictionary<string, string>> Of(Assembly assembly, string rootNamespace)
    {
        var graph = new Dictionary<string, Dictionary<string, string>>();
        foreach (var type in assembly.GetTypes())
        {
            string? from = FolderOf(type, assembly, rootNamespace);
            if (from == null) continue;
            foreach (var used in TypesUsedBy(type))
            {
                string? to = FolderOf(used, assembly, rootNamespace);
                if (to == null || to == from) continue;
                if (!graph.TryGetValue(from, out var edges)) graph[from] = edges = new();
                edges.TryAdd(to, $"{Outer(type).Name} -> {Outer(used).Name}");
            }
        }
        return graph;
    }

    /// <summary>The cycles of the graph: each group of two or more folders that reach one another, and, as
    /// "a (why) -> b (why) -> a", one loop through the group.</summary>
    public static List<(List<string> Folders, string Description)> Groups(Dictionary<string, Dictionary<string, string>> graph)
    {
        var nodes = graph.Keys.Concat(graph.Values.SelectMany(e => e.Keys)).Distinct().Order().ToList();
        var reach = nodes.ToDictionary(n => n, n => Reachable(graph, n));
        var seen = new HashSet<string>();
        var cycles = new List<(List<string>, string)>();
        foreach (var n in nodes)
        {
            if (seen.Contains(n) || !reach[n].Contains(n)) continue;
            var group = nodes.Where(m => reach[n].Contains(m) && reach[m].Contains(n)).ToList();
            seen.UnionWith(group);
            cycles.Add((group, $"{{{string.Join(", ", group)}}}: {Loop(graph, n)}"));
        }
        return cycles;
    }

    private static HashSet<string> Reachable(Dictionary<string, Dictionary<string, string>> graph, string start)
    {
        var found = new HashSet<string>();
        var todo = new Stack<string>([start]);
        while (todo.Count > 0)
            foreach (var next in graph.GetValueOrDefault(todo.Pop())?.Keys ?? Enumerable.Empty<string>())
                if (found.Add(next)) todo.Push(next);
        return found;
    }

    // The shortest way from a folder back to itself, with the example of each step.
    private static string Loop(Dictionary<string, Dictionary<string, string>> graph, string start)
    {
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var next in graph.GetValueOrDefault(at)?.Keys ?? Enumerable.Empty<string>())
            {
                if (cameFrom.ContainsKey(next)) continue;
                cameFrom[next] = at;
                if (next == start) queue.Clear();
                else queue.Enqueue(next);
                if (next == start) break;
            }
        }
        var path = new List<string> { start };
        for (var at = cameFrom[start]; at != start; at = cameFrom[at]) path.Add(at);
        path.Add(start);
        path.Reverse();
        return string.Join(" -> ", path.Zip(path.Skip(1), (a, b) => $"{a} ({graph[a][b]})")) + " -> " + start;
    }

    private static Type Outer(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    private static string? FolderOf(Type type, Assembly assembly, string rootNamespace)
    {
        if (type.HasElementType) return FolderOf(type.GetElementType()!, assembly, rootNamespace);
        if (type.Assembly != assembly || type.IsGenericParameter) return null;
        string? ns = Outer(type).Namespace;
        if (ns == null || !ns.StartsWith(rootNamespace + ".", StringComparison.Ordinal)) return null;
        return ns[(rootNamespace.Length + 1)..].ToLowerInvariant();
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                          BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> TypesUsedBy(Type type)
    {
        var used = new List<Type>();
        if (type.BaseType != null) used.Add(type.BaseType);
        used.AddRange(type.GetInterfaces());
        used.AddRange(type.GetCustomAttributesData().Select(a => a.AttributeType));
        foreach (var field in type.GetFields(Declared)) used.Add(field.FieldType);
        foreach (var property in type.GetProperties(Declared)) used.Add(property.PropertyType);
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method is MethodInfo m) used.Add(m.ReturnType);
            used.AddRange(method.GetParameters().Select(p => p.ParameterType));
            var body = method.GetMethodBody();
            if (body == null) continue;
            used.AddRange(body.LocalVariables.Select(l => l.LocalType));
            used.AddRange(BodyReferences(method, body));
        }
        return used.SelectMany(Expand);
    }

    // A type with what it is built from: the element of an array, the arguments of a generic.
    private static IEnumerable<Type> Expand(Type t)
    {
        if (t.HasElementType) { foreach (var e in Expand(t.GetElementType()!)) yield return e; yield break; }
        yield return t;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Expand(a)) yield return e;
    }

    private static IEnumerable<Type> BodyReferences(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray();
        if (il == null) yield break;
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            OpCode code = il[at] == 0xfe ? TwoByte[il[at + 1]] : OneByte[il[at]];
            at += code.Size;
            int operand = code.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (code.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType
                or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                try { member = module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase m:
                        yield return m.DeclaringType!;
                        if (m is MethodInfo { IsGenericMethod: true } g)
                            foreach (var a in g.GetGenericArguments()) yield return a;
                        break;
                }
            }
            at += operand;
        }
    }
}
