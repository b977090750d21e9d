/*
 * Turns the JSON text of an animator controller into an AnimatorController, checking names, types
 * and times as it goes. Parse opens the document and hands its root to a fresh Reading, whose
 * fields collect parameters, bones, poses, clips and channels. Reading.Controller fills them in
 * dependency order: parameters, bones and poses, then clips, then layers or choices, then IK
 * chains, because later sections look up names from earlier ones. Parameter and state names become
 * indexes by file order, and channels get theirs from one shared ChannelTable. A problem that
 * Reading finds is thrown at once, so no partial controller is returned.
 */
using System.Globalization;
using System.Text.Json;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Animation;

/// <summary>
/// Reads an animator controller file (content/animators/NAME.json; the format is in
/// content/animators/README.md). Errors name the file and the place inside it.
/// </summary>
public static class AnimatorControllerReader
{
    public static AnimatorController Parse(string json, string name, string file = "")
    {
        // With no file given, the controller's name stands in for it, so errors still say where
        // they came from.
        if (file.Length == 0) file = name;
        JsonDocument document;
        try { document = JsonDocument.Parse(json, ContentJson.ReadOptions); }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // Reading keeps JsonElements of poses and clips in its fields, and these can be read only
        // until the document is disposed. The whole read therefore has to finish inside this
        // block; the controller itself is built from arrays, clips and the channel table, not from
        // JsonElements.
        using (document)
        {
            // Texts that do not decode and doubled members are errors with their path, as in scene files.
            ContentJson.Check(document.RootElement, file);
            return new Reading(name, file).Controller(document.RootElement);
        }
    }

    /// <summary>
    /// Holds the state of one parse and is used for one Controller call. The lists are not cleared,
    /// so a second call on the same object would report the first call's parameters as duplicates.
    /// </summary>
    private sealed class Reading
    {
        private readonly string _name;
        private readonly string _file;
        /// <summary>
        /// Gives an index to each pair of path and channel kind. Curves store that index, so the
        /// controller must receive this same table, or the indexes would point at nothing
        /// meaningful.
        /// </summary>
        private readonly ChannelTable _channels = new();
        /// <summary>
        /// A parameter's position in this list is its index in conditions, variantParameter and
        /// speedParameter. Append only; reordering after layers are read would redirect those
        /// references.
        /// </summary>
        private readonly List<AnimatorParameter> _parameters = new();
        private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
        /// <summary>
        /// Poses stay as raw JSON and are decoded each time a key names them, so a pose's contents
        /// are checked at its use and the error path then starts with "poses.".
        /// </summary>
        private readonly Dictionary<string, JsonElement> _poses = new(StringComparer.Ordinal);
        /// <summary>
        /// The raw JSON of the clips, kept beside the finished _clips because "mirrorOf" works from
        /// another clip's keys as written, not from its built curves.
        /// </summary>
        private readonly Dictionary<string, JsonElement> _clipJson = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps a short bone name to its normalized child path. Bone does the lookup and passes
        /// names that are not listed through unchanged.
        /// </summary>
        private readonly Dictionary<string, string> _bones = new(StringComparer.Ordinal);

        public Reading(string name, string file)
        {
            _name = name;
            _file = file;
        }

        /// <summary>
        /// Reads the sections in an order set by this code, not by the file, so an author may put
        /// "layers" above "clips". Moving a block here can break lookups: ReadClip needs _bones and
        /// _poses, and states need _clips and _parameters.
        /// </summary>
        public AnimatorController Controller(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "");
            // A misspelt section such as "layer" would otherwise be skipped in silence, so unknown
            // names stop the read.
            foreach (var member in root.EnumerateObject())
                if (member.Name is not ("parameters" or "bones" or "layers" or "clips" or "poses" or "ik" or "choices"))
                    throw Error(member.Name, "unknown member (expected parameters, bones, layers, clips, poses, ik or choices)");

            if (root.TryGetProperty("parameters", out var parameters)) ReadParameters(parameters, "parameters");
            if (root.TryGetProperty("bones", out var bones))
            {
                Expect(bones, JsonValueKind.Object, "bones");
                foreach (var bone in bones.EnumerateObject())
                    _bones[bone.Name] = bone.Value.ValueKind == JsonValueKind.String ? ChannelTable.NormalizePath(bone.Value.GetString()!) : throw Error($"bones.{bone.Name}", "expected a child path");
            }
            if (root.TryGetProperty("poses", out var poses))
            {
                Expect(poses, JsonValueKind.Object, "poses");
                foreach (var pose in poses.EnumerateObject()) _poses[pose.Name] = pose.Value;
            }
            if (root.TryGetProperty("clips", out var clips))
            {
                Expect(clips, JsonValueKind.Object, "clips");
                // Two passes: the first stores the JSON of the clips, the second reads them. This
                // lets a clip mirror one that stands further down in the file.
                foreach (var clip in clips.EnumerateObject()) _clipJson[clip.Name] = clip.Value;
                foreach (var clip in clips.EnumerateObject()) _clips[clip.Name] = ReadClip(clip.Name, clip.Value, $"clips.{clip.Name}");
            }

            var layers = new List<AnimatorControllerLayer>();
            if (root.TryGetProperty("choices", out var choices))
            {
                // The two forms both define the layers, so having both is an error, even if
                // "layers" is an empty array.
                if (root.TryGetProperty("layers", out _)) throw Error("choices", "a controller has either choices or layers");
                layers.Add(ReadChoices(choices, "choices"));
            }
            else if (root.TryGetProperty("layers", out var layerList))
            {
                Expect(layerList, JsonValueKind.Array, "layers");
                int i = 0;
                // The arguments are evaluated before Add runs, so layers.Count is 0 for the first
                // layer alone and that one becomes the base layer.
                foreach (var layer in layerList.EnumerateArray()) layers.Add(ReadLayer(layer, $"layers[{i++}]", layers.Count == 0));
            }
            // Reached when both sections are missing or "layers" is an empty array.
            if (layers.Count == 0) throw Error("layers", "a controller needs at least one layer");

            var chains = new List<IKChain>();
            if (root.TryGetProperty("ik", out var ik))
            {
                Expect(ik, JsonValueKind.Object, "ik");
                foreach (var chain in ik.EnumerateObject())
                {
                    if (!Enum.TryParse<AvatarIKGoal>(chain.Name, out var goal)) throw Error($"ik.{chain.Name}", "not an IK goal (LeftHand, RightHand, LeftFoot, RightFoot)");
                    var chainBones = chain.Value;
                    // The order of the tests matters: GetArrayLength and EnumerateArray throw on
                    // an element that is not an array, so the kind is tested first.
                    if (chainBones.ValueKind != JsonValueKind.Array || chainBones.GetArrayLength() != 3 || chainBones.EnumerateArray().Any(b => b.ValueKind != JsonValueKind.String))
                        throw Error($"ik.{chain.Name}", "expected three child paths: upper, lower, end");
                    // Array order gives the roles: upper, lower, end. Each entry may be a name
                    // from "bones" or a path, since Bone resolves both.
                    chains.Add(new IKChain(goal, Bone(chainBones[0].GetString()!), Bone(chainBones[1].GetString()!), Bone(chainBones[2].GetString()!)));
                }
            }
            return new AnimatorController(_name, _parameters.ToArray(), layers.ToArray(), _clips, _channels, chains.ToArray());
        }

        // ---- parameters ----

        private void ReadParameters(JsonElement parameters, string path)
        {
            // A parameter has a short form, "Speed": "Float", and a long one, "Lit": { "type":
            // "Bool", "default": true }. The default is held as a float whatever the type: true
            // becomes 1, false 0, and a missing default 0.
            Expect(parameters, JsonValueKind.Object, path);
            foreach (var p in parameters.EnumerateObject())
            {
                string at = $"{path}.{p.Name}";
                string typeName;
                float defaultValue = 0;
                if (p.Value.ValueKind == JsonValueKind.String) typeName = p.Value.GetString()!;
                else if (p.Value.ValueKind == JsonValueKind.Object)
                {
                    typeName = p.Value.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw Error(at, "expected a \"type\"");
                    if (p.Value.TryGetProperty("default", out var d))
                        defaultValue = d.ValueKind switch
                        {
                            JsonValueKind.True => 1,
                            JsonValueKind.False => 0,
                            JsonValueKind.Number => Number(d, $"{at}.default"),
                            _ => throw Error($"{at}.default", "expected a number or true/false"),
                        };
                }
                else throw Error(at, "expected a type name (Float, Int, Bool, Trigger) or { \"type\", \"default\" }");
                // Case is ignored here, so "bool" and "Bool" give the same type.
                if (!Enum.TryParse<AnimatorParameterType>(typeName, ignoreCase: true, out var type))
                    throw Error(at, $"unknown parameter type \"{typeName}\" (Float, Int, Bool, Trigger)");
                // ParameterIndex returns the first match by name, so a second parameter of the
                // same name could not be reached.
                if (_parameters.Any(x => x.Name == p.Name)) throw Error(at, "a parameter of this name exists already");
                _parameters.Add(new AnimatorParameter(p.Name, type, defaultValue));
            }
        }

        /// <summary>
        /// Turns a parameter name into its index in _parameters and checks its type against the
        /// allowed ones. With no allowed types listed, the type check is skipped. The name must
        /// match exactly, including case.
        /// </summary>
        private int ParameterIndex(string name, string path, params AnimatorParameterType[] allowed)
        {
            int i = _parameters.FindIndex(p => p.Name == name);
            if (i < 0) throw Error(path, $"no parameter named \"{name}\"");
            if (allowed.Length > 0 && !allowed.Contains(_parameters[i].Type))
                throw Error(path, $"parameter \"{name}\" is a {_parameters[i].Type}, expected {string.Join(" or ", allowed)}");
            return i;
        }

        // ---- layers, states, transitions ----

        private AnimatorControllerLayer ReadLayer(JsonElement json, string path, bool isBase)
        {
            Expect(json, JsonValueKind.Object, path);
            // The base layer may go unnamed and is then called "Base Layer". Further layers must
            // have a name.
            string name = OptionalString(json, "name", path) ?? (isBase ? "Base Layer" : throw Error(path, "a layer needs a \"name\""));
            var layer = new AnimatorControllerLayer(name)
            {
                IKPass = OptionalBool(json, "ikPass", path) ?? false,
                DefaultWeight = isBase ? 1 : OptionalFloat(json, "weight", path) ?? 1,
            };
            if (!json.TryGetProperty("states", out var statesJson)) throw Error(path, "a layer needs \"states\"");
            Expect(statesJson, JsonValueKind.Object, $"{path}.states");

            var states = new List<AnimatorState>();
            // The states are created empty first and filled in below. Transitions name their
            // target, which may stand later in the file, so the full list must be in layer.States
            // before ReadState runs: StateIndex searches it there.
            foreach (var s in statesJson.EnumerateObject()) states.Add(new AnimatorState(s.Name, name));
            if (states.Count == 0) throw Error($"{path}.states", "a layer needs at least one state");
            layer.States = states.ToArray();

            int i = 0;
            // EnumerateObject gives the members in document order both times, so states[i] is the
            // object made for this same member. Filtering or sorting one of the two loops would
            // pair states with the wrong JSON.
            foreach (var s in statesJson.EnumerateObject()) ReadState(layer, states[i++], s.Value, $"{path}.states.{s.Name}");

            string? defaultState = OptionalString(json, "defaultState", path);
            // Without "defaultState" the layer starts in index 0, the first state in the file.
            layer.DefaultState = defaultState is null ? 0 : StateIndex(layer, defaultState, $"{path}.defaultState");
            if (json.TryGetProperty("anyState", out var any))
                layer.AnyStateTransitions = ReadTransitions(layer, any, $"{path}.anyState", fromAnyState: true);
            return layer;
        }

        /// <summary>
        /// Fills a state that ReadLayer has already created. It needs clips and parameters to be
        /// read and layer.States to be set, as it resolves names from all three.
        /// </summary>
        private void ReadState(AnimatorControllerLayer layer, AnimatorState state, JsonElement json, string path)
        {
            Expect(json, JsonValueKind.Object, path);
            foreach (var member in json.EnumerateObject())
                if (member.Name is not ("clip" or "clips" or "variantParameter" or "speed" or "speedParameter" or "loop" or "transitions"))
                    throw Error($"{path}.{member.Name}", "unknown member of a state");

            var clips = new List<AnimationClip>();
            // "clip" and "clips" add to one list. If a state has both, "clip" comes first as index
            // 0 and the entries of "clips" follow from index 1. A state with neither keeps an
            // empty list.
            if (OptionalString(json, "clip", path) is { } clipName) clips.Add(Clip(clipName, $"{path}.clip"));
            if (json.TryGetProperty("clips", out var variants))
            {
                Expect(variants, JsonValueKind.Array, $"{path}.clips");
                int i = 0;
                foreach (var v in variants.EnumerateArray())
                {
                    string at = $"{path}.clips[{i++}]";
                    if (v.ValueKind != JsonValueKind.String) throw Error(at, "expected a clip name");
                    clips.Add(Clip(v.GetString()!, at));
                }
            }
            state.Clips = clips.ToArray();
            if (OptionalString(json, "variantParameter", path) is { } variant)
                state.VariantParameter = ParameterIndex(variant, $"{path}.variantParameter", AnimatorParameterType.Float, AnimatorParameterType.Int);
            else if (clips.Count > 1) throw Error($"{path}.clips", "variants need a \"variantParameter\" that picks one");
            state.Speed = OptionalFloat(json, "speed", path) ?? 1;
            if (OptionalString(json, "speedParameter", path) is { } speed)
                state.SpeedParameter = ParameterIndex(speed, $"{path}.speedParameter", AnimatorParameterType.Float, AnimatorParameterType.Int);
            // The state's own "loop" wins. Without it the first clip decides, even when there are
            // several variants, and a state with no clip does not loop.
            state.Loop = OptionalBool(json, "loop", path) ?? (clips.Count > 0 && clips[0].Loop);
            if (json.TryGetProperty("transitions", out var transitions))
                state.Transitions = ReadTransitions(layer, transitions, $"{path}.transitions", fromAnyState: false);
        }

        /// <summary>
        /// Reads the transitions of one state, or the layer's "anyState" list, in file order.
        /// Targets are stored as indexes into layer.States, so the list of states must be complete
        /// by now.
        /// </summary>
        private AnimatorTransition[] ReadTransitions(AnimatorControllerLayer layer, JsonElement json, string path, bool fromAnyState)
        {
            Expect(json, JsonValueKind.Array, path);
            var result = new List<AnimatorTransition>();
            int i = 0;
            foreach (var t in json.EnumerateArray())
            {
                string at = $"{path}[{i++}]";
                Expect(t, JsonValueKind.Object, at);
                foreach (var member in t.EnumerateObject())
                    if (member.Name is not ("to" or "when" or "exitTime" or "duration" or "offset" or "toSelf"))
                        throw Error($"{at}.{member.Name}", "unknown member of a transition");
                string to = OptionalString(t, "to", at) ?? throw Error(at, "a transition needs \"to\"");
                var conditions = new List<AnimatorCondition>();
                if (t.TryGetProperty("when", out var when))
                {
                    // A lone condition may be a plain string; several go in an array. "when":
                    // "IsRun" and "when": ["IsRun"] give the same result, but error paths carry an
                    // index only for the array.
                    if (when.ValueKind == JsonValueKind.String) conditions.Add(Condition(when.GetString()!, $"{at}.when"));
                    else
                    {
                        Expect(when, JsonValueKind.Array, $"{at}.when");
                        int k = 0;
                        foreach (var c in when.EnumerateArray())
                        {
                            string cat = $"{at}.when[{k++}]";
                            if (c.ValueKind != JsonValueKind.String) throw Error(cat, "expected a condition such as \"IsRun\", \"!IsRun\", \"Speed > 0.5\"");
                            conditions.Add(Condition(c.GetString()!, cat));
                        }
                    }
                }
                float? exitTime = OptionalFloat(t, "exitTime", at);
                // An empty "when" array counts as no conditions, so it still needs an "exitTime".
                if (conditions.Count == 0 && exitTime is null)
                    throw Error(at, "a transition needs conditions (\"when\") or an \"exitTime\"");
                // ExitTime is set to 1 when missing, and HasExitTime records whether the file gave
                // one. A negative duration is raised to 0, so -0.2 becomes 0, while the offset is
                // taken as written.
                result.Add(new AnimatorTransition(StateIndex(layer, to, $"{at}.to"), conditions.ToArray())
                {
                    HasExitTime = exitTime is not null,
                    ExitTime = exitTime ?? 1,
                    Duration = Math.Max(0, OptionalFloat(t, "duration", at) ?? 0),
                    Offset = OptionalFloat(t, "offset", at) ?? 0,
                    CanTransitionToSelf = OptionalBool(t, "toSelf", at) ?? false,
                });
                // Tests that the member is present, not its value, so even "toSelf": false is an
                // error in a state's own transitions.
                if (fromAnyState is false && t.TryGetProperty("toSelf", out _)) throw Error($"{at}.toSelf", "only transitions from any state take \"toSelf\"");
            }
            return result.ToArray();
        }

        /// <summary>"Name" (bool true or trigger set), "!Name" (bool false), "Name &gt; 1", "Name &lt; 1", "Name == 1", "Name != 1".</summary>
        private AnimatorCondition Condition(string text, string path)
        {
            // Operators are searched before the leading "!" is looked at. "Speed > 0.5" is split
            // at ">" into the name "Speed" and the number "0.5", giving Greater with threshold
            // 0.5. Text without an operator falls through to the two bool and trigger forms below.
            var s = text.Trim();
            foreach (var (op, mode) in new[] { ("==", AnimatorConditionMode.Equals), ("!=", AnimatorConditionMode.NotEqual), (">", AnimatorConditionMode.Greater), ("<", AnimatorConditionMode.Less) })
            {
                // The first operator in the table that occurs in the text decides, wherever it
                // stands. There is no ">=": "Speed >= 1" splits at ">" and fails because "= 1" is
                // not a number.
                int at = s.IndexOf(op, StringComparison.Ordinal);
                if (at < 0) continue;
                string name = s[..at].Trim();
                string number = s[(at + op.Length)..].Trim();
                // The invariant culture keeps "0.5" readable on machines whose locale writes a
                // decimal comma.
                if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold))
                    throw Error(path, $"\"{number}\" is not a number");
                // Equality tests take Int parameters and reject Float ones; the greater and less
                // tests take both.
                var types = mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual
                    ? new[] { AnimatorParameterType.Int }
                    : new[] { AnimatorParameterType.Float, AnimatorParameterType.Int };
                return new AnimatorCondition(ParameterIndex(name, path, types), mode, threshold);
            }
            // Negation is for Bool parameters. "!Name" on a Trigger is an error, while the plain
            // "Name" below accepts both types.
            if (s.StartsWith('!'))
                return new AnimatorCondition(ParameterIndex(s[1..].Trim(), path, AnimatorParameterType.Bool), AnimatorConditionMode.IfNot, 0);
            return new AnimatorCondition(ParameterIndex(s, path, AnimatorParameterType.Bool, AnimatorParameterType.Trigger), AnimatorConditionMode.If, 0);
        }

        /// <summary>
        /// Searches layer.States, so it works only after ReadLayer has assigned that array. The
        /// comparison is exact, including case.
        /// </summary>
        private int StateIndex(AnimatorControllerLayer layer, string name, string path)
        {
            for (int i = 0; i < layer.States.Length; i++)
                if (layer.States[i].Name == name) return i;
            throw Error(path, $"no state named \"{name}\" in layer \"{layer.Name}\"");
        }

        private AnimationClip Clip(string name, string path) =>
            _clips.TryGetValue(name, out var clip) ? clip : throw Error(path, $"no clip named \"{name}\"");

        // ---- choice animators ----

        // { "objects": [...], "states": { "Cat": ["CatThing"], ... } }: each state shows the objects it lists and hides the others.
        private AnimatorControllerLayer ReadChoices(JsonElement json, string path)
        {
            // Builds one base layer without transitions. Each choice becomes a state with a clip
            // of its own, made here rather than read from "clips".
            Expect(json, JsonValueKind.Object, path);
            if (!json.TryGetProperty("objects", out var objectsJson)) throw Error(path, "choices need \"objects\": the paths they switch");
            var objects = StringList(objectsJson, $"{path}.objects");
            if (!json.TryGetProperty("states", out var statesJson)) throw Error(path, "choices need \"states\"");
            Expect(statesJson, JsonValueKind.Object, $"{path}.states");

            var layer = new AnimatorControllerLayer("Base Layer");
            var states = new List<AnimatorState>();
            foreach (var s in statesJson.EnumerateObject())
            {
                string at = $"{path}.states.{s.Name}";
                var shown = StringList(s.Value, at);
                // StringList normalizes both lists in the same way, so two spellings of a path
                // that normalize alike still match.
                foreach (var o in shown)
                    if (!objects.Contains(o)) throw Error(at, $"\"{o}\" is not among the choice objects");
                var curves = new List<AnimationCurve>();
                // Loops over the objects, not over the shown ones, so that hidden objects get a
                // curve too. With objects CatThing and DogThing, the state "Cat" showing CatThing
                // gets the values 1 and 0. Without the 0 curve, nothing in the clip would switch
                // DogThing off.
                foreach (var o in objects)
                    curves.Add(new AnimationCurve(_channels.GetOrAdd(o, ChannelKind.Active), ChannelKind.Active, [0f], [shown.Contains(o) ? 1f : 0f], [CurveInterpolation.Step]));
                var clip = new AnimationClip(s.Name, 1f, loop: false, curves.ToArray());
                _clips[s.Name] = clip;
                states.Add(new AnimatorState(s.Name, layer.Name) { Clips = [clip] });
            }
            if (states.Count == 0) throw Error($"{path}.states", "choices need at least one state");
            layer.States = states.ToArray();
            // FindIndex returns -1 if there is no state named "Restart"; the first state in the
            // file is then the default.
            int restart = states.FindIndex(s => s.Name == "Restart");
            layer.DefaultState = restart >= 0 ? restart : 0;
            return layer;
        }

        // ---- clips and poses ----

        private AnimationClip ReadClip(string name, JsonElement json, string path)
        {
            // Turns a clip's keys, which list many channels at one time, into curves, which list
            // many times for one channel. Settings come from the clip itself, and from the
            // mirrored clip where the clip has none.
            Expect(json, JsonValueKind.Object, path);
            foreach (var member in json.EnumerateObject())
                if (member.Name is not ("length" or "loop" or "interpolation" or "keys" or "events" or "mirrorOf"))
                    throw Error($"{path}.{member.Name}", "unknown member of a clip");

            // "mirrorOf": the keys of another clip, played by the other side of the body.
            bool mirrorAll = false;
            var source = json;
            // Follows "mirrorOf" to the clip that holds the keys and flips the side at each step.
            // If A mirrors B and B mirrors C, two flips cancel out and A plays C's keys unflipped.
            // The depth limit ends a circle of clips: nine steps are followed, a tenth is an
            // error.
            for (int depth = 0; OptionalString(source, "mirrorOf", path) is { } other; depth++)
            {
                if (depth > 8 || !_clipJson.TryGetValue(other, out var otherJson)) throw Error($"{path}.mirrorOf", $"no clip named \"{other}\" to mirror");
                source = otherJson;
                mirrorAll = !mirrorAll;
            }
            // Falls back from the clip itself straight to the clip at the end of the chain; clips
            // in between are not asked.
            bool loop = OptionalBool(json, "loop", path) ?? OptionalBool(source, "loop", path) ?? false;
            var interpolation = Interpolation(json, path) ?? Interpolation(source, path) ?? CurveInterpolation.Smooth;
            if (!source.TryGetProperty("keys", out var keysJson)) throw Error(path, "a clip needs \"keys\"");
            Expect(keysJson, JsonValueKind.Array, $"{path}.keys");

            // Gather each channel's keys in time order.
            var perChannel = new Dictionary<int, List<(float Time, float[] Value, CurveInterpolation Mode)>>();
            float lastTime = 0;
            int i = 0;
            foreach (var key in keysJson.EnumerateArray())
            {
                string at = $"{path}.keys[{i++}]";
                Expect(key, JsonValueKind.Object, at);
                float time = OptionalFloat(key, "t", at) ?? throw Error(at, "a key needs a time \"t\" in seconds");
                // i was already raised for this key, so i > 1 means there is an earlier one to
                // compare with. The first key may lie at 0 or later; equal times are refused.
                if (time < 0 || (i > 1 && time <= lastTime)) throw Error($"{at}.t", "key times must rise from 0");
                lastTime = time;
                var mode = Interpolation(key, at) ?? interpolation;
                // The inequality works as an exclusive or: a key marked "mirror" inside a mirrored
                // clip is flipped twice and so stays as written.
                bool mirror = (OptionalBool(key, "mirror", at) ?? false) != mirrorAll;
                var values = new Dictionary<(string, ChannelKind), float[]>();
                CollectKey(key, at, values, depth: 0);
                foreach (var ((channelPath, kind), value) in values)
                {
                    // Mirroring works on the name as the key writes it, and Bone resolves the
                    // result. A mirrored "LeftHand" with rot [10, 20, 30] becomes "RightHand" with
                    // [10, -20, -30], and then the path listed for "RightHand". Resolving first
                    // would apply the swap to the path instead of the bone name.
                    var (p, v) = mirror ? Mirror(channelPath, kind, value) : (channelPath, value);
                    int channel = _channels.GetOrAdd(Bone(p), kind);
                    if (!perChannel.TryGetValue(channel, out var list)) perChannel[channel] = list = new();
                    // Keys come in rising time, so the list is in order without sorting. A channel
                    // missing from a key gets no entry at that time, so curves of one clip can
                    // differ in their number of keys.
                    list.Add((time, v, mode));
                }
            }
            // Without a "length" the clip ends at its last key. A clip whose single key lies at 0
            // therefore has to state one.
            float length = OptionalFloat(json, "length", path) ?? OptionalFloat(source, "length", path) ?? lastTime;
            if (!(length > 0)) throw Error(path, "a clip needs a \"length\" above 0 (or keys after 0)");
            // The small tolerance lets a last key pass that exceeds the length by no more than
            // float rounding.
            if (lastTime > length + 1e-5f) throw Error($"{path}.length", "keys run past the clip's length");

            var curves = new List<AnimationCurve>();
            foreach (var (channel, keys) in perChannel)
            {
                var kind = _channels.Channels[channel].Kind;
                // Times and modes hold one entry for each key, while the values are laid end to
                // end: two position keys give 2 times and 6 floats.
                curves.Add(new AnimationCurve(channel, kind,
                    keys.Select(k => k.Time).ToArray(),
                    keys.SelectMany(k => k.Value).ToArray(),
                    keys.Select(k => k.Mode).ToArray(),
                    loop ? length : 0));
            }
            // Events come from the clip's own JSON, not from the mirrored one, so a mirroring clip
            // has to list its own.
            return new AnimationClip(name, length, loop, curves.ToArray(), ReadEvents(json, path, length));
        }

        /// <summary>A bone name declared under "bones", or a child path as it is.</summary>
        private string Bone(string nameOrPath)
        {
            nameOrPath = ChannelTable.NormalizePath(nameOrPath);
            return _bones.TryGetValue(nameOrPath, out var path) ? path : nameOrPath;
        }

        /// <summary>A key's values: its pose (and the poses that pose builds on) first, then its own members.</summary>
        private void CollectKey(JsonElement key, string path, Dictionary<(string, ChannelKind), float[]> values, int depth)
        {
            // Depth counts the poses followed from the key. A pose that refers back to itself
            // would recurse without end, so a chain deeper than 16 is taken for a circle.
            if (depth > 16) throw Error(path, "poses refer to each other in a circle");
            if (OptionalString(key, "pose", path) is { } poseName)
            {
                if (!_poses.TryGetValue(poseName, out var pose)) throw Error($"{path}.pose", $"no pose named \"{poseName}\"");
                Expect(pose, JsonValueKind.Object, $"poses.{poseName}");
                // The pose is collected before the key's own members, so the assignments below
                // overwrite it. If the pose sets "Head" rot and the key does too, the key's value
                // stays; channels the key does not name keep the pose's.
                CollectKey(pose, $"poses.{poseName}", values, depth + 1);
            }
            foreach (var member in key.EnumerateObject())
            {
                ChannelKind kind;
                switch (member.Name)
                {
                    case "pos": kind = ChannelKind.Position; break;
                    case "rot": kind = ChannelKind.Rotation; break;
                    case "scale": kind = ChannelKind.Scale; break;
                    case "active": kind = ChannelKind.Active; break;
                    case "color": kind = ChannelKind.Color; break;
                    // These members carry no channel values. ReadClip reads "t", "mirror" and
                    // "interpolation" from the key itself, so inside a pose they are accepted
                    // without effect.
                    case "t" or "pose" or "mirror" or "interpolation": continue;
                    default: throw Error($"{path}.{member.Name}", "unknown member of a key (t, pose, mirror, interpolation, pos, rot, scale, active, color)");
                }
                Expect(member.Value, JsonValueKind.Object, $"{path}.{member.Name}");
                foreach (var target in member.Value.EnumerateObject())
                    values[(ChannelTable.NormalizePath(target.Name), kind)] = KeyValue(kind, target.Value, $"{path}.{member.Name}.{target.Name}");
            }
        }

        /// <summary>
        /// Returns a flat array whose size depends on the kind: 1 float for Active, 4 for Color and
        /// 3 for Position, Rotation and Scale. The size must stay constant within a kind, because
        /// ReadClip joins the values of a curve's keys into one array.
        /// </summary>
        private float[] KeyValue(ChannelKind kind, JsonElement json, string path)
        {
            switch (kind)
            {
                case ChannelKind.Active:
                    return json.ValueKind switch
                    {
                        JsonValueKind.True => [1f],
                        JsonValueKind.False => [0f],
                        _ => throw Error(path, "expected true or false"),
                    };
                case ChannelKind.Color:
                    if (json.ValueKind == JsonValueKind.String)
                    {
                        if (!Color.TryParseHex(json.GetString()!, out var c)) throw Error(path, "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                        return [c.R, c.G, c.B, c.A];
                    }
                    var rgba = Numbers(json, path, 4, 3);
                    // A colour of three numbers gets alpha 1, so [0.2, 0.4, 0.6] becomes [0.2,
                    // 0.4, 0.6, 1].
                    return rgba.Length == 4 ? rgba : [rgba[0], rgba[1], rgba[2], 1f];
                default:
                    // A single number scales evenly: 2 becomes [2, 2, 2]. Position and rotation
                    // need the full array.
                    if (kind == ChannelKind.Scale && json.ValueKind == JsonValueKind.Number)
                    {
                        float s = Number(json, path);
                        return [s, s, s];
                    }
                    return Numbers(json, path, 3);
            }
        }

        /// <summary>
        /// Accepts count entries, or orCount as a second choice. The default of -1 can match no
        /// array length, so then count alone is allowed.
        /// </summary>
        private float[] Numbers(JsonElement json, string path, int count, int orCount = -1)
        {
            if (json.ValueKind != JsonValueKind.Array || (json.GetArrayLength() != count && json.GetArrayLength() != orCount))
                throw Error(path, $"expected an array of {count} numbers");
            var result = new float[json.GetArrayLength()];
            int i = 0;
            foreach (var n in json.EnumerateArray())
            {
                result[i] = Number(n, $"{path}[{i}]");
                i++;
            }
            return result;
        }

        /// <summary>The same key for the other side of the body: Left and Right swap, and the pose reflects across the body's middle.</summary>
        private static (string Path, float[] Value) Mirror(string path, ChannelKind kind, float[] value)
        {
            // The control character holds the place of "Left" during the swap. Replacing directly
            // would turn "Left" into "Right" and then both into "Left". Every occurrence in the
            // path is swapped, so "LeftArm/LeftHand" becomes "RightArm/RightHand".
            string mirrored = path.Replace("Left", "\u0001", StringComparison.Ordinal).Replace("Right", "Left", StringComparison.Ordinal).Replace("\u0001", "Right", StringComparison.Ordinal);
            return kind switch
            {
                ChannelKind.Position => (mirrored, [-value[0], value[1], value[2]]),
                ChannelKind.Rotation => (mirrored, [value[0], -value[1], -value[2]]),
                _ => (mirrored, value),
            };
        }

        private AnimationEvent[] ReadEvents(JsonElement json, string path, float length)
        {
            if (!json.TryGetProperty("events", out var events)) return [];
            Expect(events, JsonValueKind.Array, $"{path}.events");
            var result = new List<AnimationEvent>();
            int i = 0;
            foreach (var e in events.EnumerateArray())
            {
                string at = $"{path}.events[{i++}]";
                Expect(e, JsonValueKind.Object, at);
                float time = OptionalFloat(e, "t", at) ?? throw Error(at, "an event needs a time \"t\"");
                // Both ends count as inside, so an event may sit at 0 or exactly at the clip's
                // length.
                if (time < 0 || time > length) throw Error($"{at}.t", "an event's time lies within its clip");
                string function = OptionalString(e, "function", at) ?? throw Error(at, "an event needs a \"function\"");
                var argument = AnimationEventArgument.None;
                // An event carries at most one argument. "int" is looked at first, then "float",
                // then "string", and the later ones are not read once one is found. A value such
                // as 1.5 or one beyond 32 bits fails TryGetInt32 and is an error.
                if (e.TryGetProperty("int", out var n))
                    argument = n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out int v) ? new AnimationEventArgument(v, 0, null, AnimationEventArgumentKind.Int) : throw Error($"{at}.int", "expected a whole number");
                else if (OptionalFloat(e, "float", at) is { } f) argument = new AnimationEventArgument(0, f, null, AnimationEventArgumentKind.Float);
                else if (OptionalString(e, "string", at) is { } s) argument = new AnimationEventArgument(0, 0, s, AnimationEventArgumentKind.String);
                result.Add(new AnimationEvent(time, function, argument));
            }
            // Events may stand in any order in the file. OrderBy is a stable sort, so events at
            // the same time keep their file order.
            return result.OrderBy(e => e.Time).ToArray();
        }

        // ---- small readers ----

        private CurveInterpolation? Interpolation(JsonElement json, string path)
        {
            // Returns null when the member is missing, which lets ReadClip chain the choices with
            // ??: the key, then the clip, then the mirrored clip, then Smooth.
            if (OptionalString(json, "interpolation", path) is not { } text) return null;
            return Enum.TryParse<CurveInterpolation>(text, ignoreCase: true, out var mode)
                ? mode
                : throw Error($"{path}.interpolation", $"unknown interpolation \"{text}\" (Smooth, Linear, Step)");
        }

        private List<string> StringList(JsonElement json, string path)
        {
            Expect(json, JsonValueKind.Array, path);
            var list = new List<string>();
            foreach (var s in json.EnumerateArray())
            {
                // The error names the list as a whole, not the position of the entry in it.
                if (s.ValueKind != JsonValueKind.String) throw Error(path, "expected a list of object paths");
                list.Add(ChannelTable.NormalizePath(s.GetString()!));
            }
            return list;
        }

        /// <summary>
        /// Tells a missing member, which gives null, from one of the wrong kind, which is an error.
        /// An explicit JSON null counts as the wrong kind. The element must be an object, because
        /// TryGetProperty throws on other kinds.
        /// </summary>
        private string? OptionalString(JsonElement json, string member, string path)
        {
            if (!json.TryGetProperty(member, out var v)) return null;
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Error(ContentJson.Join(path, member), "expected a string");
        }

        /// <summary>
        /// A missing member gives null and not 0, so callers can set their own default or, as with
        /// "exitTime", tell whether it was given.
        /// </summary>
        private float? OptionalFloat(JsonElement json, string member, string path)
        {
            if (!json.TryGetProperty(member, out var v)) return null;
            return Number(v, ContentJson.Join(path, member));
        }

        /// <summary>A number within the bound of every content number: beyond a float's range it would be infinity.</summary>
        private float Number(JsonElement v, string path)
        {
            if (v.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a number, found {ContentJson.Describe(v)}");
            // The bound is tested on the double, before the cast narrows it to a float.
            if (ContentJson.TryGetBoundedNumber(v, out double d)) return (float)d;
            throw Error(path, $"expected a number from -1000000 to 1000000, found {ContentJson.Describe(v)}");
        }

        /// <summary>
        /// Takes JSON true and false alone; 1, 0 and "true" in quotes are errors. Null means the
        /// member is missing, which ReadState needs to fall back to the clip's own loop setting.
        /// </summary>
        private bool? OptionalBool(JsonElement json, string member, string path)
        {
            if (!json.TryGetProperty(member, out var v)) return null;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Error(ContentJson.Join(path, member), "expected true or false"),
            };
        }

        /// <summary>
        /// Meant for Object and Array: the message calls every kind other than Object "an array",
        /// so scalars need a check of their own.
        /// </summary>
        private void Expect(JsonElement json, JsonValueKind kind, string path)
        {
            if (json.ValueKind != kind) throw Error(path, $"expected {(kind == JsonValueKind.Object ? "an object" : "an array")}");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write throw inside ??
        /// and ?: expressions and the compiler sees that the path ends there.
        /// </summary>
        private ContentException Error(string path, string message) => new(_file, path, message);
    }
}
