using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Tessaril.Game.Tests;

/// <summary>
/// Which top folder of the game's sources uses which, read from a compiled assembly and its portable
/// PDB: a method's source document gives the folder it is written in; the types named in its body
/// (IL tokens), its signature and its locals, and a type's base, interfaces and fields, give the
/// folders it uses. Files at the top of the source folder count as the folder "(top)". Constants and
/// enum members are folded into the code by the compiler, so a use of only those is not seen.
/// </summary>
public sealed class FolderUses
{
    public const string Top = "(top)";

    /// <summary>One use, for the message: the member that uses and the type it uses.</summary>
    public readonly record struct Use(string From, string To, string Member, string UsedType);

    /// <summary>The first use found of every ordered pair of different folders.</summary>
    public IReadOnlyDictionary<(string From, string To), Use> Uses => _uses;

    /// <summary>Every folder that holds a type.</summary>
    public IReadOnlySet<string> Folders => _folders;

    private readonly Dictionary<(string, string), Use> _uses = new();
    private readonly HashSet<string> _folders = new(StringComparer.Ordinal);
    private readonly Module _module;
    private readonly MetadataReader _md;
    private readonly Dictionary<int, string> _typeFolder = new();
    private readonly Dictionary<int, string> _methodFolder = new();
    private readonly string _sourceRoot;

    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    private static readonly Guid TypeDocumentsKind = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    /// <param name="sourceRoot">The path segment of the source folder, "src/Game" for the game.</param>
    public static FolderUses Of(Assembly assembly, string sourceRoot)
    {
        string dll = assembly.Location;
        using var pe = new PEReader(File.OpenRead(dll));
        using var pdb = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(Path.ChangeExtension(dll, ".pdb")));
        return new FolderUses(assembly.ManifestModule, pe, pdb.GetMetadataReader(), sourceRoot);
    }

    private FolderUses(Module module, PEReader pe, MetadataReader pdb, string sourceRoot)
    {
        _module = module;
        _md = pe.GetMetadataReader();
        _sourceRoot = "/" + sourceRoot.Trim('/') + "/";
        PlaceMethods(pdb);
        PlaceTypes(pdb);
        foreach (var t in _md.TypeDefinitions) ReadType(t);
    }

    /// <summary>The pairs of folders that use each other, each once, the lower name first.</summary>
    public IReadOnlyList<(string A, string B)> BothWays() =>
        _uses.Keys.Where(k => string.CompareOrdinal(k.Item1, k.Item2) < 0 && _uses.ContainsKey((k.Item2, k.Item1)))
            .OrderBy(k => k.Item1, StringComparer.Ordinal).ThenBy(k => k.Item2, StringComparer.Ordinal)
            .ToList();

    // ---- where things are written ----

    private string? FolderOf(MetadataReader pdb, DocumentHandle doc)
    {
        if (doc.IsNil) return null;
        string path = pdb.GetString(pdb.GetDocument(doc).Name).Replace('\\', '/');
        int at = path.LastIndexOf(_sourceRoot, StringComparison.Ordinal);
        if (at < 0) return null;
        string rest = path[(at + _sourceRoot.Length)..];
        int slash = rest.IndexOf('/');
        if (slash < 0) return Top;
        string folder = rest[..slash];
        // Files the build generates are placed by the types they belong to.
        return folder is "obj" or "bin" ? null : folder;
    }

    private void PlaceMethods(MetadataReader pdb)
    {
        foreach (var h in pdb.MethodDebugInformation)
        {
            var info = pdb.GetMethodDebugInformation(h);
            var doc = info.Document;
            if (doc.IsNil)
                foreach (var sp in info.GetSequencePoints()) { doc = sp.Document; break; }
            if (FolderOf(pdb, doc) is { } folder) _methodFolder[MetadataTokens.GetRowNumber(h)] = folder;
        }
    }

    private void PlaceTypes(MetadataReader pdb)
    {
        // A type with method bodies lives where most of them are written.
        foreach (var th in _md.TypeDefinitions)
        {
            var votes = _md.GetTypeDefinition(th).GetMethods()
                .Select(m => _methodFolder.GetValueOrDefault(MetadataTokens.GetRowNumber(m)))
                .Where(f => f != null).GroupBy(f => f!).OrderByDescending(g => g.Count()).FirstOrDefault();
            if (votes != null) _typeFolder[MetadataTokens.GetRowNumber(th)] = votes.Key;
        }
        // A type without bodies (an enum, an interface, a plain record of fields) has its documents listed.
        foreach (var ch in pdb.CustomDebugInformation)
        {
            var info = pdb.GetCustomDebugInformation(ch);
            if (pdb.GetGuid(info.Kind) != TypeDocumentsKind || info.Parent.Kind != HandleKind.TypeDefinition) continue;
            var blob = pdb.GetBlobReader(info.Value);
            while (blob.RemainingBytes > 0)
            {
                var doc = MetadataTokens.DocumentHandle(blob.ReadCompressedInteger());
                if (FolderOf(pdb, doc) is { } folder)
                {
                    _typeFolder.TryAdd(MetadataTokens.GetRowNumber((TypeDefinitionHandle)info.Parent), folder);
                    break;
                }
            }
        }
        // Compiler-made and nested types without a place of their own live with the type around them.
        foreach (var th in _md.TypeDefinitions)
            if (TypeFolder(th) is { } f) _folders.Add(f);
    }

    private string? TypeFolder(TypeDefinitionHandle th)
    {
        for (var t = th; !t.IsNil; t = _md.GetTypeDefinition(t).GetDeclaringType())
            if (_typeFolder.TryGetValue(MetadataTokens.GetRowNumber(t), out var f)) return f;
        return null;
    }

    // ---- what is used ----

    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private void ReadType(TypeDefinitionHandle th)
    {
        string? folder = TypeFolder(th);
        if (folder == null) return;
        string name = TypeName(th);
        var type = _module.ResolveType(MetadataTokens.GetToken(th));
        Note(folder, name, Rows(type.BaseType));
        // The interfaces the type itself names, not those it has through its base.
        foreach (var i in type.GetInterfaces().Except(type.BaseType?.GetInterfaces() ?? [])) Note(folder, name, Rows(i));
        foreach (var f in type.GetFields(Declared)) Note(folder, name + "." + f.Name, Rows(f.FieldType));
        foreach (var method in type.GetMethods(Declared).Concat<MethodBase>(type.GetConstructors(Declared)))
        {
            string from = _methodFolder.GetValueOrDefault(method.MetadataToken & 0xFFFFFF) ?? folder;
            string member = name + "." + method.Name;
            if (method is MethodInfo m) Note(from, member, Rows(m.ReturnType));
            foreach (var p in method.GetParameters()) Note(from, member, Rows(p.ParameterType));
            if (method.GetMethodBody() is not { } body) continue;
            foreach (var l in body.LocalVariables) Note(from, member, Rows(l.LocalType));
            foreach (var token in Tokens(body.GetILAsByteArray() ?? []))
                Note(from, member, Named(token, type, method));
        }
    }

    private void Note(string from, string member, IEnumerable<int> types)
    {
        foreach (int row in types)
        {
            var th = MetadataTokens.TypeDefinitionHandle(row);
            if (TypeFolder(th) is not { } to || to == from) continue;
            _uses.TryAdd((from, to), new Use(from, to, member, TypeName(th)));
        }
    }

    /// <summary>The rows of the game's types in a type: itself, its element type, its type arguments.</summary>
    private IEnumerable<int> Rows(Type? t)
    {
        if (t == null || t.IsGenericParameter) return [];
        if (t.HasElementType) return Rows(t.GetElementType());
        if (t.IsFunctionPointer) return t.GetFunctionPointerParameterTypes().Append(t.GetFunctionPointerReturnType()).SelectMany(Rows);
        if (t.IsConstructedGenericType) return Rows(t.GetGenericTypeDefinition()).Concat(t.GetGenericArguments().SelectMany(Rows));
        return t.Module == _module ? [t.MetadataToken & 0xFFFFFF] : [];
    }

    /// <summary>The game types a token in a method body names: a type, a member's declaring type, a generic method's type arguments.</summary>
    private IEnumerable<int> Named(int token, Type type, MethodBase method)
    {
        MemberInfo named;
        try
        {
            named = _module.ResolveMember(token, type.IsGenericType ? type.GetGenericArguments() : null,
                method.IsGenericMethod ? method.GetGenericArguments() : null)!;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or MissingMemberException)
        {
            return [];
        }
        const int MemberReference = 0x0A;
        return named switch
        {
            Type t => Rows(t),
            // A field of another module or of a generic instance also names its type.
            FieldInfo f => token >> 24 == MemberReference ? Rows(f.DeclaringType).Concat(Rows(f.FieldType)) : Rows(f.DeclaringType),
            MethodBase m => m.IsGenericMethod ? Rows(m.DeclaringType).Concat(m.GetGenericArguments().SelectMany(Rows)) : Rows(m.DeclaringType),
            _ => [],
        };
    }

    /// <summary>The metadata tokens an IL body names (types, fields, methods, members, signatures).</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            short code = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var operand = Operands[code];
            switch (operand)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                default: i += 4; break;
            }
        }
    }

    private string TypeName(TypeDefinitionHandle th)
    {
        var t = _md.GetTypeDefinition(th);
        string name = _md.GetString(t.Name);
        return t.GetDeclaringType() is { IsNil: false } outer ? TypeName(outer) + "." + name : name;
    }
}
