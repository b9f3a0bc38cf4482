using System.Collections.Immutable;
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
        return new FolderUses(pe, pdb.GetMetadataReader(), sourceRoot);
    }

    private FolderUses(PEReader pe, MetadataReader pdb, string sourceRoot)
    {
        _md = pe.GetMetadataReader();
        _sourceRoot = "/" + sourceRoot.Trim('/') + "/";
        PlaceMethods(pdb);
        PlaceTypes(pdb);
        foreach (var t in _md.TypeDefinitions) ReadType(pe, t);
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

    private void ReadType(PEReader pe, TypeDefinitionHandle th)
    {
        var type = _md.GetTypeDefinition(th);
        string? folder = TypeFolder(th);
        if (folder == null) return;
        string name = TypeName(th);
        Note(folder, name, Types(type.BaseType));
        foreach (var ih in type.GetInterfaceImplementations()) Note(folder, name, Types(_md.GetInterfaceImplementation(ih).Interface));
        foreach (var fh in type.GetFields())
            Note(folder, name + "." + _md.GetString(_md.GetFieldDefinition(fh).Name),
                _md.GetFieldDefinition(fh).DecodeSignature(Provider.Instance, null));
        foreach (var mh in type.GetMethods())
        {
            var method = _md.GetMethodDefinition(mh);
            string from = _methodFolder.GetValueOrDefault(MetadataTokens.GetRowNumber(mh)) ?? folder;
            string member = name + "." + _md.GetString(method.Name);
            var sig = method.DecodeSignature(Provider.Instance, null);
            Note(from, member, sig.ReturnType);
            foreach (var p in sig.ParameterTypes) Note(from, member, p);
            if (method.RelativeVirtualAddress == 0) continue;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                foreach (var l in _md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(Provider.Instance, null))
                    Note(from, member, l);
            foreach (var token in Tokens(body.GetILBytes() ?? []))
                Note(from, member, Types(MetadataTokens.EntityHandle(token)));
        }
    }

    private void Note(string from, string member, ImmutableArray<int> types)
    {
        foreach (int row in types)
        {
            var th = MetadataTokens.TypeDefinitionHandle(row);
            if (TypeFolder(th) is not { } to || to == from) continue;
            _uses.TryAdd((from, to), new Use(from, to, member, TypeName(th)));
        }
    }

    /// <summary>The game types an entity in a method body names: a type, a member's declaring type, an instantiation.</summary>
    private ImmutableArray<int> Types(EntityHandle h)
    {
        if (h.IsNil) return [];
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition:
                return [MetadataTokens.GetRowNumber(h)];
            case HandleKind.TypeSpecification:
                return _md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(Provider.Instance, null);
            case HandleKind.FieldDefinition:
                return Types(_md.GetFieldDefinition((FieldDefinitionHandle)h).GetDeclaringType());
            case HandleKind.MethodDefinition:
                return Types(_md.GetMethodDefinition((MethodDefinitionHandle)h).GetDeclaringType());
            case HandleKind.MemberReference:
                var mr = _md.GetMemberReference((MemberReferenceHandle)h);
                var parent = Types(mr.Parent);
                return mr.GetKind() == MemberReferenceKind.Field
                    ? parent.AddRange(mr.DecodeFieldSignature(Provider.Instance, null))
                    : parent;
            case HandleKind.MethodSpecification:
                var ms = _md.GetMethodSpecification((MethodSpecificationHandle)h);
                return Types(ms.Method).AddRange(ms.DecodeSignature(Provider.Instance, null).SelectMany(x => x));
            default:
                return [];
        }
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

    /// <summary>Decodes a signature into the rows of the game types in it.</summary>
    private sealed class Provider : ISignatureTypeProvider<ImmutableArray<int>, object?>
    {
        public static readonly Provider Instance = new();

        public ImmutableArray<int> GetArrayType(ImmutableArray<int> elementType, ArrayShape shape) => elementType;
        public ImmutableArray<int> GetByReferenceType(ImmutableArray<int> elementType) => elementType;
        public ImmutableArray<int> GetFunctionPointerType(MethodSignature<ImmutableArray<int>> signature) =>
            signature.ParameterTypes.SelectMany(p => p).Concat(signature.ReturnType).ToImmutableArray();
        public ImmutableArray<int> GetGenericInstantiation(ImmutableArray<int> genericType, ImmutableArray<ImmutableArray<int>> typeArguments) =>
            genericType.AddRange(typeArguments.SelectMany(a => a));
        public ImmutableArray<int> GetGenericMethodParameter(object? genericContext, int index) => [];
        public ImmutableArray<int> GetGenericTypeParameter(object? genericContext, int index) => [];
        public ImmutableArray<int> GetModifiedType(ImmutableArray<int> modifier, ImmutableArray<int> unmodifiedType, bool isRequired) => unmodifiedType;
        public ImmutableArray<int> GetPinnedType(ImmutableArray<int> elementType) => elementType;
        public ImmutableArray<int> GetPointerType(ImmutableArray<int> elementType) => elementType;
        public ImmutableArray<int> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];
        public ImmutableArray<int> GetSZArrayType(ImmutableArray<int> elementType) => elementType;
        public ImmutableArray<int> GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) =>
            [MetadataTokens.GetRowNumber(handle)];
        public ImmutableArray<int> GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => [];
        public ImmutableArray<int> GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);
    }
}
