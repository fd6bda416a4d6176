/*
 * Builds an FsmDefinition from JSON in two stages: a private reader walks the element tree and
 * fills the definition, then Prepare runs on the finished result. LoadFile passes its text to the
 * string Parse, which hands the parsed root to the element Parse, so the three entry points share
 * one path. A new reader is made per call, holding only the origin for errors and a
 * JsonValueReader that converts single values. For actions, FsmTypeRegistry finds the class and
 * ActionTypeInfo supplies its settable fields. The first problem throws, so the caller gets a
 * whole definition or none.
 */
using System.Text.Json;
using Slashfall.Engine.Content;
using Slashfall.Engine.StateMachines.Definition;
using Slashfall.Engine.StateMachines.Runtime;
using Slashfall.Engine.StateMachines.Variables;

namespace Slashfall.Engine.StateMachines.Loading;

/// <summary>
/// Reads machine definitions from JSON. The format:
/// <code>
/// {
///   "name": "Game Flow",
///   "start": "Idle",
///   "variables": { "score": { "type": "int", "value": 0 }, "hits": { "type": "array", "elementType": "gameObject" } },
///   "globals": { "globalMovementVector": { "type": "vector3" } },
///   "globalTransitions": { "RESTART": "Idle" },
///   "states": {
///     "Idle": {
///       "actions": [ { "type": "Wait", "time": 1.5 }, { "type": "IntAdd", "intVariable": { "var": "score" }, "add": 1 } ],
///       "transitions": { "FINISHED": "Play" }
///     },
///     "Play": { "actions": [], "transitions": {} }
///   }
/// }
/// </code>
/// Action fields are the action type's scene-set fields, set through the same field plans that
/// copying uses. A file is refused as a whole with one <see cref="ContentException"/> naming
/// the file, the JSON path and what was expected there.
/// </summary>
public static class FsmLoader
{
    /// <summary>Loads and checks a definition file.</summary>
    public static FsmDefinition LoadFile(string path, string? origin = null)
    {
        origin ??= path;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing or locked file is reported at the root path as a ContentException, so
            // callers handle it like a mistake in the JSON. Exceptions of other kinds pass through
            // unchanged.
            throw new ContentException(new ContentError(origin, JsonText.Root, $"expected a readable file: {e.Message}"));
        }

        // The extension is stripped twice so that a double one disappears too: "flow.fsm.json"
        // becomes "flow.fsm" and then "flow", while "flow.json" is already "flow" after the first
        // call. The result is only a fallback for a definition without a "name" member.
        return Parse(text, origin, Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(path)));
    }

    /// <summary>Parses and checks a definition from JSON text; <paramref name="origin"/> names it in errors.</summary>
    public static FsmDefinition Parse(string json, string origin, string? defaultName = null)
    {
        // The same parse as every content file: comments and trailing commas pass, a key written twice does not.
        return Parse(JsonText.Parse(json, origin), origin, defaultName);
    }

    /// <summary>Builds and checks a definition from a JSON element (a scene file may carry one inline).</summary>
    public static FsmDefinition Parse(JsonElement root, string origin, string? defaultName = null)
    {
        var definition = new DefinitionReader(origin).Read(root, defaultName ?? origin);
        // Prepare must wait until reading has ended, because a transition may name a state that
        // stands later in the file.
        definition.Prepare();
        return definition;
    }

    /// <summary>
    /// Each read method receives the path of the element it is given and extends it for the
    /// children, so an error deep inside an action still carries the full route from the root.
    /// </summary>
    private sealed class DefinitionReader(string origin)
    {
        private readonly JsonValueReader _values = new(origin);

        public FsmDefinition Read(JsonElement root, string defaultName)
        {
            const string path = JsonText.Root;
            RequireObject(root, path, "a state machine object");
            // StartState is set to null explicitly, so that the test after the loop can tell a
            // definition without "start" from one that has it.
            var definition = new FsmDefinition(defaultName) { Origin = origin, StartState = null };
            var sawStates = false;
            // Members are handled as they come, so their order in the file is free. Required
            // members can therefore be checked only after the loop.
            foreach (var member in root.EnumerateObject())
            {
                var memberPath = JsonText.Property(path, member.Name);
                switch (member.Name)
                {
                    case "name":
                        definition.Name = member.Value.ValueKind == JsonValueKind.String
                            ? member.Value.GetString()!
                            : throw _values.Expected(memberPath, "the machine's name as text", member.Value);
                        break;
                    case "start":
                        definition.StartState = member.Value.ValueKind == JsonValueKind.String
                            ? member.Value.GetString()
                            : throw _values.Expected(memberPath, "the name of the start state", member.Value);
                        break;
                    case "variables":
                        ReadVariables(member.Value, memberPath, definition.Variables);
                        break;
                    case "globals":
                        ReadVariables(member.Value, memberPath, definition.Globals);
                        break;
                    case "globalTransitions":
                        ReadTransitions(member.Value, memberPath, definition.GlobalTransitions);
                        break;
                    case "states":
                        // The flag records that the member was present, not that it held anything:
                        // "states": {} passes the check below.
                        sawStates = true;
                        ReadStates(member.Value, memberPath, definition);
                        break;
                    default:
                        // Unknown members are refused rather than skipped, so a misspelling such
                        // as "varibles" is reported instead of silently losing its content.
                        throw _values.Error(memberPath, $"expected one of name, start, variables, globals, globalTransitions, states; found unknown member \"{member.Name}\"");
                }
            }

            if (!sawStates)
            {
                throw _values.Error(JsonText.Property(path, "states"), "expected the machine's states, found none");
            }

            if (definition.StartState is null)
            {
                throw _values.Error(JsonText.Property(path, "start"), "expected the name of the start state, found none");
            }

            return definition;
        }

        /// <summary>
        /// Used for both locals and globals; the caller picks the target list, and variables are
        /// appended in file order.
        /// </summary>
        private void ReadVariables(JsonElement element, string path, List<FsmVariable> into)
        {
            RequireObject(element, path, "an object of variables by name");
            foreach (var member in element.EnumerateObject())
            {
                into.Add(ReadVariable(member.Value, JsonText.Property(path, member.Name), member.Name));
            }
        }

        /// <summary>
        /// Looks members up by name instead of in file order, because the kind must be known before
        /// the variable can be created and its value read. { "value": 0, "type": "int" } therefore
        /// works as well as the reverse.
        /// </summary>
        private FsmVariable ReadVariable(JsonElement element, string path, string name)
        {
            RequireObject(element, path, "a variable {\"type\": kind, \"value\": constant}");
            if (!element.TryGetProperty("type", out var kindElement))
            {
                throw _values.Error(JsonText.Property(path, "type"), "expected the variable's kind, found none");
            }

            var kind = _values.ReadKind(kindElement, JsonText.Property(path, "type"));
            var variable = FsmVariable.Create(kind, name);
            // This default only fills the argument of ReadConstant, which uses it for array
            // variables alone. An array never reaches that call with it, since a missing
            // elementType is refused below.
            var elementType = VariableType.Float;
            if (element.TryGetProperty("elementType", out var elementKind))
            {
                if (variable is not FsmArray array)
                {
                    throw _values.Error(JsonText.Property(path, "elementType"), "expected elementType only on an array variable");
                }

                // The kind goes both onto the array and into the local, which later tells
                // ReadConstant how to read the starting elements.
                elementType = array.elementType = _values.ReadKind(elementKind, JsonText.Property(path, "elementType"));
            }
            else if (variable is FsmArray)
            {
                throw _values.Error(JsonText.Property(path, "elementType"), "expected the kind of the array's elements, found none");
            }

            foreach (var member in element.EnumerateObject())
            {
                if (member.Name is not ("type" or "value" or "elementType"))
                {
                    throw _values.Error(JsonText.Property(path, member.Name), $"expected type, value or elementType; found unknown member \"{member.Name}\"");
                }
            }

            // The value is optional. Without it the variable stays as FsmVariable.Create made it,
            // which is how "hits" in the format above, an array of gameObject, is declared.
            if (element.TryGetProperty("value", out var value))
            {
                var valuePath = JsonText.Property(path, "value");
                if (variable is FsmGameObject gameObject)
                {
                    // An object constant is a path or a reference index stored in separate fields
                    // of the variable, so it cannot go through BoxedValue like the other kinds.
                    _values.ReadObjectPlace(value, gameObject, valuePath);
                }
                else
                {
                    variable.BoxedValue = _values.ReadConstant(value, kind, valuePath, elementType);
                }
            }

            return variable;
        }

        private void ReadStates(JsonElement element, string path, FsmDefinition definition)
        {
            RequireObject(element, path, "an object of states by name");
            foreach (var member in element.EnumerateObject())
            {
                var statePath = JsonText.Property(path, member.Name);
                // Names are compared with the states added so far, so this check has to come
                // before the new state is added; afterwards it would find the state itself.
                if (definition.FindState(member.Name) is not null)
                {
                    throw _values.Error(statePath, "expected each state name once, found it twice");
                }

                var state = new FsmStateDefinition(member.Name);
                definition.States.Add(state);
                RequireObject(member.Value, statePath, "a state {\"actions\": [...], \"transitions\": {...}}");
                // Both parts are optional: a state written as {} is valid and has no actions or
                // transitions.
                foreach (var part in member.Value.EnumerateObject())
                {
                    var partPath = JsonText.Property(statePath, part.Name);
                    switch (part.Name)
                    {
                        case "actions":
                            ReadActions(part.Value, partPath, state);
                            break;
                        case "transitions":
                            ReadTransitions(part.Value, partPath, state.Transitions);
                            break;
                        default:
                            throw _values.Error(partPath, $"expected actions or transitions, found unknown member \"{part.Name}\"");
                    }
                }
            }
        }

        /// <summary>
        /// Serves a state's own transitions and the machine's global ones. Targets are stored by
        /// name without checking that such a state exists, since it may not have been read yet.
        /// </summary>
        private void ReadTransitions(JsonElement element, string path, List<FsmTransition> into)
        {
            RequireObject(element, path, "an object of target states by event name");
            foreach (var member in element.EnumerateObject())
            {
                var memberPath = JsonText.Property(path, member.Name);
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    throw _values.Expected(memberPath, "the name of a state", member.Value);
                }

                // Only the list being filled is searched, so a state may use an event that also
                // appears among the global transitions.
                if (into.Exists(t => t.Event.Name == member.Name))
                {
                    throw _values.Error(memberPath, "expected each event once, found it twice");
                }

                into.Add(new FsmTransition(member.Name, member.Value.GetString()!));
            }
        }

        private void ReadActions(JsonElement element, string path, FsmStateDefinition state)
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                throw _values.Expected(path, "an array of actions", element);
            }

            var index = 0;
            foreach (var item in element.EnumerateArray())
            {
                // Actions keep their order in the file, and the zero-based index goes into the
                // path, so an error in the second action points at index 1.
                state.Actions.Add(ReadAction(item, JsonText.Index(path, index++)));
            }
        }

        /// <summary>
        /// Creates the action by its type name, gives it its defaults, then lays the file's fields
        /// over them.
        /// </summary>
        private FsmAction ReadAction(JsonElement element, string path)
        {
            RequireObject(element, path, "an action {\"type\": name, fields...}");
            var typePath = JsonText.Property(path, "type");
            // A missing type and one that is not text get the same error, as neither gives a name
            // to look up.
            if (!element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                throw _values.Error(typePath, "expected the action's type name");
            }

            var typeName = typeElement.GetString()!;
            Type? type;
            try
            {
                type = FsmTypeRegistry.FindAction(typeName);
            }
            catch (System.Reflection.AmbiguousMatchException e)
            {
                // The registry's exception knows nothing of the file, so it is rethrown here with
                // the JSON path. Its message names both classes, which tells the writer the full
                // names to choose from.
                throw _values.Error(typePath, $"expected one action type, found several: {e.Message}");
            }

            if (type is null)
            {
                throw _values.Error(typePath, $"expected an action type, found unknown action type \"{typeName}\"");
            }

            var action = (FsmAction)ComponentFactory.CreateObject(type);
            // The order matters. Reset comes first because run later it could overwrite what the
            // file sets, and FillNulls follows it to replace value fields that are still null. A
            // field the file leaves out thus keeps its Reset value, or a fresh one.
            action.Reset();
            var info = ActionTypeInfo.For(type);
            info.FillNulls(action);
            foreach (var member in element.EnumerateObject())
            {
                // "type" chose the class above and is not a field, so it must not reach the field
                // search, which would be asked for a field of that name.
                if (member.Name == "type")
                {
                    continue;
                }

                var memberPath = JsonText.Property(path, member.Name);
                // The error lists the action's settable fields, so a misspelt name can be
                // corrected without opening the class.
                var field = info.Plan.Find(member.Name)
                    ?? throw _values.Error(memberPath, $"expected a field of {type.Name} ({string.Join(", ", info.Plan.Fields.Select(f => f.Name))}), found unknown field \"{member.Name}\"");
                // The field's declared type decides how the JSON is read: the same 1 is taken
                // differently for a float field and for a state-machine value.
                field.SetBoxed(action, _values.Read(member.Value, field.FieldType, memberPath));
            }

            return action;
        }

        /// <summary>
        /// EnumerateObject and TryGetProperty throw InvalidOperationException on anything but an
        /// object, so this runs before them to give an error with a path instead.
        /// </summary>
        private void RequireObject(JsonElement element, string path, string expected)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw _values.Expected(path, expected, element);
            }
        }
    }
}
