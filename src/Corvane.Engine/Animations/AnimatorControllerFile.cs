/*
 * Turns the JSON text of an animator controller into an AnimatorController, resolving names to
 * list indices as it goes, so the order of reading matters. Parameters come first because states
 * and conditions store parameter indices; within a layer, each state exists before any transition
 * is read, because transitions store state indices. Read parses the text and hands the root to a
 * nested Reader, whose methods fill the one controller and share one error list. A method that
 * meets a fault reports it and returns null, an empty list or a fallback, so that its caller can
 * carry on. Check runs the same reading only for its faults and destroys the objects it made.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Assets.Stored;

namespace Corvane.Engine.Animations;

/// <summary>
/// Reads animator controller sources (".controller", docs/content.md, "Animator controllers"): parameters, then
/// layers of states with their clips, transitions and behaviours. Faults are collected with their places and the
/// rest is still read; a transition to a state that does not exist, or a condition on an unknown parameter, is left out.
/// </summary>
public static class AnimatorControllerFile
{
    /// <summary>The controller, or null for text that is not one JSON object; faults go to <paramref name="errors"/>.</summary>
    public static AnimatorController? Read(ReadOnlySpan<byte> json, ContentErrors errors, IAssetResolver? assets)
    {
        if (ContentParser.Parse(json, errors) is not { } root)
            return null;
        if (!root.IsObject)
        {
            errors.Add(root, $"an animator controller is an object, found {root.Describe()}");
            return null;
        }

        // From here on a controller is returned however many faults are found, so a result that is
        // not null does not mean a faultless source: the caller has to look at the errors.
        var controller = new AnimatorController();
        var reader = new Reader(controller, errors, new ReadContext(errors, assets, null));
        reader.ReadRoot(root);
        return controller;
    }

    /// <summary>The faults of a source, as the packer reports them; clips are not looked up.</summary>
    public static IReadOnlyList<ContentError> Check(ReadOnlySpan<byte> json, string file)
    {
        var errors = new ContentErrors(file);
        var controller = Read(json, errors, null);
        if (controller is not null)
        {
            // Reading creates real behaviour objects even for a check, and nothing keeps them
            // afterwards. They are destroyed first, while the controller's lists still lead to
            // them.
            foreach (var layer in controller.Layers)
            {
                foreach (var state in layer.States)
                {
                    foreach (var behaviour in state.Behaviours)
                        EngineObject.DestroyImmediate(behaviour);
                }
            }

            EngineObject.DestroyImmediate(controller);
        }

        return errors.All;
    }

    /// <summary>
    /// Serves one controller: the methods append to it and look up indices in what has been
    /// appended so far, so ReadRoot is to be called once, on an empty controller.
    /// </summary>
    private sealed class Reader(AnimatorController controller, ContentErrors errors, ReadContext context)
    {
        public void ReadRoot(ContentNode root)
        {
            // An unknown member is reported but stops nothing; the known ones are still read
            // below.
            foreach (var (key, value) in root.Members)
            {
                if (key is not ("parameters" or "layers"))
                    errors.Add(value, $"an animator controller has no member \"{key}\"");
            }

            // Parameters are read before layers whatever their order in the text. The other way
            // round, each lookup of a speed parameter or condition would give -1 and be dropped as
            // unknown.
            foreach (var item in Items(root.Member("parameters"), "parameters"))
                ReadParameter(item);
            foreach (var item in Items(root.Member("layers"), "layers"))
                ReadLayer(item);
        }

        private void ReadParameter(ContentNode node)
        {
            if (!errors.ExpectObject(node, "a parameter", "name", "type", "default"))
                return;
            var name = Text(node, "name", "");
            // A missing type reads as an empty string and so ends as null here, which the test
            // below reports together with a missing name.
            AnimatorParameterType? type = Text(node, "type", "") switch
            {
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => null,
            };
            // A rejected parameter takes no index: if the second of three is dropped, the third
            // gets index 1. Indices therefore follow the controller's list, not the positions in
            // the source.
            if (name.Length == 0 || type is null)
            {
                errors.Add(node, "a parameter has a name and a type: \"float\", \"int\", \"bool\" or \"trigger\"");
                return;
            }

            var parameter = new AnimatorParameter(name, type.Value);
            var initial = node.Member("default");
            // The default is stored by its JSON kind, not by the parameter's type: 2.7 sets
            // DefaultFloat to 2.7 and DefaultInt to 2, and the animator's reset reads the one that
            // the type calls for.
            if (initial is { Kind: ContentNodeKind.Number } && initial.TryGetDouble(out var number))
            {
                parameter.DefaultFloat = (float)number;
                parameter.DefaultInt = (int)number;
            }
            else if (initial is { Kind: ContentNodeKind.True or ContentNodeKind.False })
            {
                parameter.DefaultBool = initial.Kind == ContentNodeKind.True;
            }
            else if (initial is not null)
            {
                errors.Add(initial, $"a parameter's default is a number or true or false, found {initial.Describe()}");
            }

            // Names are not compared with earlier ones; of two parameters with the same name,
            // ParameterIndex finds the first.
            controller.Parameters.Add(parameter);
        }

        private void ReadLayer(ContentNode node)
        {
            if (!errors.ExpectObject(node, "a layer", "name", "weight", "blending", "mask", "defaultState", "states", "anyState"))
                return;
            // The count is taken before this layer is added, so an unnamed first layer is "Base
            // Layer" and an unnamed second one "Layer 1".
            var fallbackName = controller.Layers.Count == 0 ? "Base Layer" : $"Layer {controller.Layers.Count}";
            var layer = new AnimatorControllerLayer(Text(node, "name", fallbackName))
            {
                DefaultWeight = Number(node, "weight", 1f),
            };
            switch (Text(node, "blending", "override"))
            {
                case "override":
                    break;
                case "additive":
                    layer.Blending = AnimatorLayerBlending.Additive;
                    break;
                default:
                    // The member exists here: Text gives "override" when it is absent or not a
                    // string, so only a string of another value gets this far.
                    errors.Add(node.Member("blending")!, "a layer's blending is \"override\" or \"additive\"");
                    break;
            }

            // An empty list still sets an empty array, which is not the same as no mask: the
            // animator's Pose asks the mixer for a mask whenever Mask is not null.
            if (node.Member("mask") is { } mask)
            {
                var paths = new List<string>();
                foreach (var item in Items(mask, "mask"))
                {
                    if (item.Kind == ContentNodeKind.String)
                        paths.Add(item.Text);
                    else
                        errors.Add(item, $"a mask lists bone paths, found {item.Describe()}");
                }

                layer.Mask = [.. paths];
            }

            var stateNodes = Items(node.Member("states"), "states");
            // The first pass only creates the states, so that a transition may lead to a state
            // further down the list or to its own. An entry that fails the check still gets a
            // state, which keeps both lists equally long and lets the second pass pair them by
            // index.
            foreach (var item in stateNodes)
            {
                if (errors.ExpectObject(item, "a state", "name", "clip", "speed", "speedParameter", "tag", "transitions", "behaviours"))
                    layer.States.Add(new AnimatorControllerState(Text(item, "name", $"State {layer.States.Count}"), layer.Name));
                else
                    layer.States.Add(new AnimatorControllerState($"State {layer.States.Count}", layer.Name));
            }

            for (var i = 0; i < stateNodes.Count; i++)
                ReadState(stateNodes[i], layer, layer.States[i]);
            foreach (var item in Items(node.Member("anyState"), "anyState"))
            {
                if (ReadTransition(item, layer) is { } transition)
                    layer.AnyStateTransitions.Add(transition);
            }

            var initial = node.Member("defaultState");
            // The first state is the default, and it stays so when the named one is not found. An
            // empty layer gets -1, with which the animator plays nothing on that layer.
            layer.DefaultState = layer.States.Count > 0 ? 0 : -1;
            if (initial is not null)
            {
                var index = StateIndex(layer, initial.Text);
                if (index < 0)
                    errors.Add(initial, $"layer \"{layer.Name}\" has no state \"{initial.Text}\"");
                else
                    layer.DefaultState = index;
            }

            controller.Layers.Add(layer);
        }

        private void ReadState(ContentNode node, AnimatorControllerLayer layer, AnimatorControllerState state)
        {
            // Such an entry has only the placeholder that ReadLayer made for it, and there are no
            // members to read.
            if (!node.IsObject)
                return;
            // A state without a clip, or with a null one, is no fault; the animator then gives it
            // the length AnimatorLayerRun.EmptyStateLength.
            if (node.Member("clip") is { } clip && !clip.IsNull)
            {
                if (context.TryReadReference(clip, typeof(AnimationClip), out var found))
                    state.Clip = found as AnimationClip;
            }

            state.Speed = Number(node, "speed", 1f);
            state.Tag = Text(node, "tag", "");
            if (node.Member("speedParameter") is { } multiplier)
            {
                state.SpeedParameter = controller.ParameterIndex(Animator.StringToHash(multiplier.Text));
                // The test for a negative index has to come first, as it guards the list access
                // after it. A parameter of another type is set back to -1 too, which makes the
                // animator use a multiplier of 1 instead of that parameter's value.
                if (state.SpeedParameter < 0 || controller.Parameters[state.SpeedParameter].Type != AnimatorParameterType.Float)
                {
                    errors.Add(multiplier, $"the speed parameter \"{multiplier.Text}\" is no float parameter");
                    state.SpeedParameter = -1;
                }
            }

            foreach (var item in Items(node.Member("transitions"), "transitions"))
            {
                if (ReadTransition(item, layer) is { } transition)
                    state.Transitions.Add(transition);
            }

            foreach (var item in Items(node.Member("behaviours"), "behaviours"))
            {
                if (ReadBehaviour(item) is { } behaviour)
                    state.Behaviours.Add(behaviour);
            }
        }

        /// <summary>
        /// Destinations are looked up in the given layer alone, so a transition cannot lead into
        /// another layer. On null the caller leaves the transition out.
        /// </summary>
        private AnimatorTransition? ReadTransition(ContentNode node, AnimatorControllerLayer layer)
        {
            if (!errors.ExpectObject(node, "a transition", "to", "conditions", "exitTime", "duration", "fixedDuration", "offset",
                    "canTransitionToSelf"))
                return null;
            var destination = StateIndex(layer, Text(node, "to", ""));
            if (destination < 0)
            {
                errors.Add(node, $"a transition leads to a state of layer \"{layer.Name}\": no state \"{Text(node, "to", "")}\"");
                return null;
            }

            // A condition that cannot be read is left out while the transition stays with the
            // others. With none left and no exit time, the animator's Holds never lets the
            // transition be taken.
            var conditions = new List<AnimatorCondition>();
            foreach (var item in Items(node.Member("conditions"), "conditions"))
            {
                if (ReadCondition(item) is { } condition)
                    conditions.Add(condition);
            }

            var exitTime = node.Member("exitTime");
            // The mere presence of "exitTime" turns the exit time on, even at 0. A duration counts
            // as seconds unless "fixedDuration" is false: 0.25 is then a quarter of the state
            // being left, or 0.5 seconds for one of 2 seconds. A negative duration becomes 0,
            // which ends the fade as soon as it starts.
            return new AnimatorTransition
            {
                Destination = destination,
                Conditions = [.. conditions],
                HasExitTime = exitTime is not null,
                ExitTime = Number(node, "exitTime", 1f),
                Duration = Math.Max(0f, Number(node, "duration", 0.25f)),
                HasFixedDuration = node.Member("fixedDuration")?.Kind != ContentNodeKind.False,
                Offset = Number(node, "offset", 0f),
                CanTransitionToSelf = node.Member("canTransitionToSelf")?.Kind == ContentNodeKind.True,
            };
        }

        private AnimatorCondition? ReadCondition(ContentNode node)
        {
            if (!errors.ExpectObject(node, "a condition", "parameter", "mode", "threshold"))
                return null;
            var name = Text(node, "parameter", "");
            var index = controller.ParameterIndex(Animator.StringToHash(name));
            if (index < 0)
            {
                errors.Add(node, $"a condition tests a parameter of the controller: no parameter \"{name}\"");
                return null;
            }

            var type = controller.Parameters[index].Type;
            // A bool or trigger condition may omit its mode and then tests that the parameter is
            // set. For a float or int the empty fallback matches no mode, so leaving it out is a
            // fault.
            var fallback = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? "if" : "";
            AnimatorConditionMode? mode = Text(node, "mode", fallback) switch
            {
                "if" => AnimatorConditionMode.If,
                "ifNot" => AnimatorConditionMode.IfNot,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                "equals" => AnimatorConditionMode.Equals,
                "notEqual" => AnimatorConditionMode.NotEqual,
                _ => null,
            };
            if (mode is null)
            {
                errors.Add(node, "a condition's mode is \"if\", \"ifNot\", \"greater\", \"less\", \"equals\" or \"notEqual\"");
                return null;
            }

            // The threshold matters only to the four comparing modes; "if" and "ifNot" test the
            // value against 0.
            return new AnimatorCondition(mode.Value, index, Number(node, "threshold", 0f));
        }

        /// <summary>
        /// Makes the authored behaviour that the state holds; each animator plays copies of it,
        /// made when it binds the controller.
        /// </summary>
        private StateMachineBehaviour? ReadBehaviour(ContentNode node)
        {
            if (!errors.ExpectObject(node, "a behaviour {\"type\": name, \"fields\": {...}}", "type", "fields"))
                return null;
            var name = Text(node, "type", "");
            var description = StoredTypes.FindByName(name, out var ambiguous);
            // The type is tested before Create runs, so that no object of an unrelated type is
            // made only to be thrown away.
            if (description is null || !typeof(StateMachineBehaviour).IsAssignableFrom(description.Type)
                || description.Create() is not StateMachineBehaviour behaviour)
            {
                errors.Add(node, ambiguous ? $"several types are named \"{name}\"; give its full name"
                    : $"\"{name}\" is no state machine behaviour that content can make");
                return null;
            }

            behaviour.Name = description.Type.Name;
            if (node.Member("fields") is { } fields)
                description.ReadBoxed(behaviour, fields, context);
            else
                description.CompleteBoxed(behaviour);
            return behaviour;
        }

        /// <summary>
        /// Matches the exact name, case included, and gives the first of several states that share
        /// it.
        /// </summary>
        private static int StateIndex(AnimatorControllerLayer layer, string name)
        {
            for (var i = 0; i < layer.States.Count; i++)
            {
                if (layer.States[i].Name == name)
                    return i;
            }

            return -1;
        }


        /// <summary>
        /// An absent list and a value that is not a list both come back empty, so callers loop
        /// without a null test; only the second is a fault.
        /// </summary>
        private IReadOnlyList<ContentNode> Items(ContentNode? node, string name)
        {
            if (node is null)
                return [];
            if (node.IsArray)
                return node.Items;
            errors.Add(node, $"\"{name}\" is a list, found {node.Describe()}");
            return [];
        }

        /// <summary>
        /// The fallback stands for both an absent member and one of the wrong kind; a caller that
        /// must tell them apart has to ask for the member itself.
        /// </summary>
        private string Text(ContentNode node, string name, string fallback)
        {
            if (node.Member(name) is not { } value)
                return fallback;
            if (value.Kind == ContentNodeKind.String)
                return value.Text;
            errors.Add(value, $"\"{name}\" is a string, found {value.Describe()}");
            return fallback;
        }

        /// <summary>
        /// Applies no range of its own; a caller that needs a limit sets it, as ReadTransition does
        /// for the duration.
        /// </summary>
        private float Number(ContentNode node, string name, float fallback)
        {
            if (node.Member(name) is not { } value)
                return fallback;
            if (value.Kind == ContentNodeKind.Number && value.TryGetDouble(out var number))
                return (float)number;
            errors.Add(value, $"\"{name}\" is a number, found {value.Describe()}");
            return fallback;
        }
    }
}
