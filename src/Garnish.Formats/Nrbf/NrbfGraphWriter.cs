/*
 * Drives one save. WriteRoot writes the header, the root record and the end marker, and contracts
 * call back into WriteClass, WriteMember and WriteArray for their contents. WriteReferenced writes
 * only an id and queues the object; WriteWithChildren writes the queue once the current record is
 * complete, so top-level records never interleave. The id tables are never cleared, so an instance
 * serves a single WriteRoot call.
 */
using Garnish.Formats.Nrbf.Contracts;

namespace Garnish.Formats.Nrbf;

/// <summary>
/// Writes one value and everything it reaches. Referenced objects get positive ids and a top-level record
/// after the record that first names them (depth first, so that a cycle is seen and refused); values written in
/// place get negative ids, as the reference does. The same instance reached twice is written once.
/// </summary>
internal sealed class NrbfGraphWriter
{
    private const int MaxDepth = 64;

    private readonly NrbfTypeRegistry _registry;
    /// <summary>
    /// Ids are given at the first reference, often before the object's record is written. Lookup is
    /// by instance, so equal but distinct strings get separate records.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects whose record or descendants are still being written; meeting one again means a
    /// cycle.
    /// </summary>
    private readonly HashSet<object> _inProgress = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Objects written together with all they reach, for which a reference is enough.
    /// </summary>
    private readonly HashSet<object> _done = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _libraryIds = new();
    private readonly Dictionary<NrbfClassLayout, int> _layoutIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The top list collects the objects referenced by the record being written.
    /// </summary>
    private readonly Stack<List<Pending>> _children = new();
    /// <summary>
    /// One counter numbers objects, inline values and libraries, so no two share a number.
    /// </summary>
    private int _nextId = 1;

    /// <summary>
    /// Body is a delegate and not a contract because a dictionary's comparer and pair array have no
    /// contract of their own.
    /// </summary>
    private readonly record struct Pending(object Value, Action<NrbfGraphWriter, int, object> Body);

    public NrbfGraphWriter(NrbfTypeRegistry registry)
    {
        _registry = registry;
    }

    public NrbfRecordWriter Records { get; } = new();

    public void WriteRoot(NrbfContract contract, object value)
    {
        int rootId = _nextId++;
        Records.WriteHeader(rootId);
        if (contract.Shape == NrbfShape.Referenced)
        {
            // The id must be registered first, because WriteObject looks it up in _ids.
            _ids.Add(value, rootId);
            WriteObject(new Pending(value, contract.WriteRecord), 0);
        }
        else
        {
            WriteWithChildren(() => contract.WriteRecord(this, rootId, value), 0);
        }
        Records.WriteMessageEnd();
    }

    /// <summary>
    /// Negates the current number and then advances the counter: at 5 it returns -5 and leaves 6.
    /// </summary>
    public int NewInlineId() => -_nextId++;

    /// <summary>Writes a member or element value of the declared contract.</summary>
    public void WriteMember(NrbfContract declared, object? value)
    {
        // The class or array header already declares the primitive type, so the bare value is
        // enough.
        if (declared.Shape == NrbfShape.Primitive)
        {
            Records.WritePrimitive(((NrbfPrimitiveContract)declared).Primitive, value!);
            return;
        }
        if (value is null)
        {
            Records.WriteNull();
            return;
        }
        var contract = declared.Shape == NrbfShape.Object ? _registry.ContractFor(value.GetType()) : declared;
        switch (contract.Shape)
        {
            // Reached only for a member declared as object, so the type has to travel with the
            // value.
            case NrbfShape.Primitive:
                Records.WriteTypedPrimitive(((NrbfPrimitiveContract)contract).Primitive, value);
                break;
            case NrbfShape.String:
                // A string's record stands in place at its first use, and later uses of that
                // instance refer to its id. It is never queued.
                if (_ids.TryGetValue(value, out int stringId))
                {
                    Records.WriteReference(stringId);
                }
                else
                {
                    stringId = _nextId++;
                    _ids.Add(value, stringId);
                    Records.WriteStringRecord(stringId, (string)value);
                }
                break;
            case NrbfShape.Inline:
                contract.WriteRecord(this, NewInlineId(), value);
                break;
            default:
                WriteReferenced(value, contract.WriteRecord);
                break;
        }
    }

    /// <summary>Writes a reference to an object whose own record follows once the current one is done.</summary>
    public void WriteReferenced(object value, Action<NrbfGraphWriter, int, object> body)
    {
        if (_inProgress.Contains(value))
            throw new NrbfFormatException($"a {value.GetType().Name} refers back to itself; cycles cannot be saved");
        if (!_ids.TryGetValue(value, out int id))
        {
            id = _nextId++;
            _ids.Add(value, id);
        }
        Records.WriteReference(id);
        // An object can be queued twice before it is written, for example when two members hold
        // the same list. Both references carry one id, and WriteWithChildren skips the second
        // entry.
        if (!_done.Contains(value))
            _children.Peek().Add(new Pending(value, body));
    }

    /// <summary>Starts a class record, declaring first any library it names and reusing earlier class information.</summary>
    public void WriteClass(int objectId, NrbfClassLayout layout)
    {
        // The metadata id is the object id of the first record written with this layout.
        if (_layoutIds.TryGetValue(layout, out int metadataId))
        {
            Records.WriteClassWithId(objectId, metadataId);
            return;
        }
        // Libraries must be declared before the header starts, since its callback looks their ids
        // up and would throw on an unknown name.
        DeclareLibrary(layout.LibraryName);
        foreach (var memberType in layout.MemberTypes)
            DeclareLibrary(memberType.LibraryName);
        Records.WriteClassHeader(objectId, layout, name => _libraryIds[name]);
        _layoutIds.Add(layout, objectId);
    }

    public void WriteArrayHeader(int objectId, int length, NrbfMemberType elementType)
    {
        DeclareLibrary(elementType.LibraryName);
        Records.WriteArrayHeader(objectId, length, elementType, name => _libraryIds[name]);
    }

    /// <summary>
    /// Consecutive nulls are gathered into one run: null, null, "a", null becomes a run of 2, the
    /// string and a run of 1.
    /// </summary>
    public void WriteArray<TElement>(int objectId, NrbfContract element, TElement[] items)
    {
        WriteArrayHeader(objectId, items.Length, element.MemberType);
        int nulls = 0;
        foreach (var item in items)
        {
            if (item is null && element.Shape != NrbfShape.Primitive)
            {
                nulls++;
                continue;
            }
            if (nulls > 0)
                Records.WriteNullRun(nulls);
            nulls = 0;
            WriteMember(element, item);
        }
        // Nulls at the end have no later item to flush them.
        if (nulls > 0)
            Records.WriteNullRun(nulls);
    }

    private void WriteObject(Pending pending, int depth)
    {
        // The root has depth 0, so depth 64 is still written and 65 is refused.
        if (depth > MaxDepth)
            throw new NrbfFormatException("the value nests too deeply to be saved");
        _inProgress.Add(pending.Value);
        // The object stays in progress while its children are written, which is how a descendant
        // pointing back to it is caught.
        WriteWithChildren(() => pending.Body(this, _ids[pending.Value], pending.Value), depth);
        _inProgress.Remove(pending.Value);
        _done.Add(pending.Value);
    }

    private void WriteWithChildren(Action write, int depth)
    {
        var children = new List<Pending>();
        _children.Push(children);
        write();
        // Popped before the loop, so children add to their own lists and this one does not change
        // while it is iterated.
        _children.Pop();
        foreach (var child in children)
        {
            if (!_done.Contains(child.Value))
                WriteObject(child, depth + 1);
        }
    }

    private void DeclareLibrary(string? name)
    {
        // Framework types have no library, and each name is declared once.
        if (name is null || _libraryIds.ContainsKey(name))
            return;
        int id = _nextId++;
        _libraryIds.Add(name, id);
        Records.WriteLibrary(id, name);
    }
}
