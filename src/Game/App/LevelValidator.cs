/*
 * Turns a content folder into a LevelValidation, gathering problems in a list instead of stopping
 * at the first. Run finds the numbered level scenes, checks their numbering and the tuning file,
 * then gives each scene to a LevelCheck. That loads the scene, builds a LevelSourceMap so that
 * problems can point into the level file, and runs its checks over the built objects. Templates
 * are instantiated under an inactive holder object and cached by name, so the checks share one
 * copy. The reference check follows the others and starts from the copies they made as well as the
 * level's own components.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.UI;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Level;
using Inkguard.Game.Player;
using Inkguard.Game.Screens;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// Checks, without playing, what the game takes for granted about its level data: the tuning file,
/// the set of level scenes, and in each level the character, the finish, the camera group, the level
/// context and canvas, the drawing plane and its elements, the spawners, a walkable way from the
/// character to the finish, and every template and reference. Each level is built in a runtime of
/// its own, so one broken level cannot hide faults in the next.
/// </summary>
public static class LevelValidator
{
    /// <summary>The scene object that holds a level's composition.</summary>
    public const string ContextObjectName = "[GAME CONTEXT]";

    /// <summary>How far (along the ground) a spawn position may be from the walkable surface.</summary>
    public const float SpawnSnapDistance = 0.75f;

    /// <summary>How far above or below the surface a spawn position may be.</summary>
    public const float SpawnHeightTolerance = 1.5f;

    /// <summary>
    /// Has to match the prefix inside GameBoot.IsLevelScene: LevelNumbers cuts this many characters
    /// off a name which that method has accepted.
    /// </summary>
    private const string Prefix = "Level_";

    /// <summary>Validates the content folder at <paramref name="contentRoot"/> (default: the game's own).</summary>
    public static LevelValidation Run(string? contentRoot = null)
    {
        var root = Path.GetFullPath(contentRoot ?? ContentPaths.FindRoot());
        // Done before a level is loaded, because the level files name component types that live in
        // this assembly.
        ComponentTypes.RegisterAssembly(typeof(LevelValidator).Assembly);
        var display = DisplayName(root);
        var problems = new List<LevelProblem>();
        var levels = LevelNumbers(root);
        // Neither of these two checks stops the run: with a gap in the numbering or an unreadable
        // tuning file, the levels that do exist are still checked.
        CheckLevelList(levels, display, problems);
        CheckConfig(root, display, levels, problems);
        foreach (var n in levels)
            problems.AddRange(LevelCheck.Run(root, Prefix + n.ToString(CultureInfo.InvariantCulture), display));
        return new LevelValidation(levels.Count, problems);
    }

    /// <summary>The numbers of the level scenes in the content folder, in order.</summary>
    public static List<int> LevelNumbers(string contentRoot)
    {
        var numbers = new List<int>();
        var folder = Path.Combine(contentRoot, "scenes");
        // A missing folder gives an empty list, which CheckLevelList then reports as a folder
        // without level scenes.
        if (!Directory.Exists(folder)) return numbers;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // Writing the number back and comparing names lets only the plain spelling through:
            // "Level_01" parses to 1 but would be written "Level_1", so it is left out. A number
            // too large for an int fails to parse and is left out too. The numbers in the list are
            // therefore distinct.
            if (GameBoot.IsLevelScene(name) && int.TryParse(name.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                && name == Prefix + n.ToString(CultureInfo.InvariantCulture))
                numbers.Add(n);
        }
        // Directory enumeration promises no order, and both CheckLevelList and the "last level" in
        // CheckConfig rely on ascending numbers.
        numbers.Sort();
        return numbers;
    }

    // The maps go round from 0 up to the last number: a gap is a level nobody can reach, or a hole the game falls into.
    private static void CheckLevelList(List<int> levels, Func<string, string> display, List<LevelProblem> problems)
    {
        var folder = display("scenes");
        if (levels.Count == 0)
        {
            problems.Add(new LevelProblem(folder, "", "no level scenes (Level_0.json upward)"));
            return;
        }
        // Two counters run together: expected goes up on each pass, i only on a match. With levels
        // 0, 1 and 4, the passes for 2 and 3 each report a missing file and name Level_4 as the
        // next one, then 4 matches and the loop ends. This needs sorted, distinct numbers, since a
        // repeated one would fall behind expected and not be matched.
        for (int expected = 0, i = 0; i < levels.Count; expected++)
        {
            if (levels[i] == expected)
            {
                i++;
                continue;
            }
            problems.Add(new LevelProblem(folder, "", $"{Prefix}{expected}.json is missing: level scenes are numbered from 0 without gaps (the next one is {Prefix}{levels[i]})"));
        }
    }

    private static void CheckConfig(string root, Func<string, string> display, List<int> levels, List<LevelProblem> problems)
    {
        var file = display(GameConfigFile.DefaultPath);
        GameConfig config;
        try
        {
            config = GameConfigFile.Load(Path.Combine(root, GameConfigFile.DefaultPath), file);
        }
        catch (ContentException e)
        {
            // The exception carries its own file and path, so it becomes a problem as it is.
            // Without a config there are no values to check, hence the early return.
            problems.Add(new LevelProblem(e.File, e.JsonPath, e.Problem));
            return;
        }
        var global = config.GlobalConfig;
        const string g = nameof(GlobalConfig);
        // The comparisons are written as "not (a < b)" rather than "a >= b" so that NaN is
        // reported as well: a comparison with NaN is false, and the negation makes it a problem.
        // Equal distances are a problem here too.
        if (!(global.SpawnerActivationDistance < global.SpawnerDeactivationDistance))
            problems.Add(new LevelProblem(file, $"{g}.{nameof(GlobalConfig.SpawnerActivationDistance)}",
                $"{Number(global.SpawnerActivationDistance)} must be below {nameof(GlobalConfig.SpawnerDeactivationDistance)} ({Number(global.SpawnerDeactivationDistance)}), or no spawner is ever switched on"));
        if (!(global.SpawnerActivationDistance >= 0))
            problems.Add(new LevelProblem(file, $"{g}.{nameof(GlobalConfig.SpawnerActivationDistance)}",
                $"{Number(global.SpawnerActivationDistance)} must be 0 or more: spawners switch on while they are ahead of the character"));
        if (!(global.MaxDrawSumDistance > 0))
            problems.Add(new LevelProblem(file, $"{g}.{nameof(GlobalConfig.MaxDrawSumDistance)}",
                $"{Number(global.MaxDrawSumDistance)} must be above 0, or no stroke can be drawn"));
        if (!(global.CleanupDistance > 0))
            problems.Add(new LevelProblem(file, $"{g}.{nameof(GlobalConfig.CleanupDistance)}",
                $"{Number(global.CleanupDistance)} must be above 0, or every drawn obstacle is removed as it lands"));
        // MapsCount holds the number of the last level, not how many there are: five scenes,
        // Level_0 to Level_4, need 4. With no levels the check is skipped, as levels[^1] would
        // have nothing to read and CheckLevelList has already reported the empty folder.
        if (levels.Count > 0 && global.MapsCount != levels.Count - 1)
            problems.Add(new LevelProblem(file, $"{g}.{nameof(GlobalConfig.MapsCount)}",
                $"{global.MapsCount}, but there are {levels.Count} level scenes ({Prefix}0 to {Prefix}{levels[^1]}): it must be {levels.Count - 1}, the number of the last level"));
    }

    /// <summary>
    /// At most three decimals, always with a point whatever the machine's culture: 0.75 stays
    /// "0.75" and 12 is written "12".
    /// </summary>
    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    // Errors name files relative to the content folder's parent ("content/scenes/Level_0.json"), as the scene reader does.
    private static Func<string, string> DisplayName(string root)
    {
        // For a root "/game/content" the name is "content", so "scenes" is shown as
        // "content/scenes". A root without a parent is measured against itself.
        var parent = Path.GetDirectoryName(root) ?? root;
        var name = Path.GetRelativePath(parent, root).Replace('\\', '/');
        return relative => $"{name}/{relative}";
    }

    /// <summary>The checks of one level scene.</summary>
    private sealed class LevelCheck
    {
        private readonly List<LevelProblem> _problems = new();
        private readonly string _file;
        private readonly Runtime _runtime;
        private readonly ContentLibrary _library;
        /// <summary>
        /// Set by Check once the scene has loaded, like the holder below; the check methods and
        /// path lookups may run only after that.
        /// </summary>
        private LevelSourceMap _map = null!;
        private GameObject _holder = null!;
        /// <summary>
        /// Keyed by template name. A null value means that the template was tried and could not be
        /// built, which differs from a missing key.
        /// </summary>
        private readonly Dictionary<string, GameObject?> _copies = new(StringComparer.Ordinal);

        private LevelCheck(Runtime runtime, ContentLibrary library, string file)
        {
            _runtime = runtime;
            _library = library;
            _file = file;
        }

        public static List<LevelProblem> Run(string root, string scene, Func<string, string> display)
        {
            // The runtime, with the scene and the template copies in it, is disposed on return.
            // The problems outlive it because they hold nothing but strings.
            using var runtime = new Runtime(new Log(console: false));
            var library = ContentLibrary.UseContent(runtime, root);
            var check = new LevelCheck(runtime, library, display($"scenes/{scene}.json"));
            check.Check(root, scene);
            return check._problems;
        }

        private void Problem(string path, string message) => _problems.Add(new LevelProblem(_file, path, message));

        private void Check(string root, string scene)
        {
            // Capturing starts before the load, so that errors the load only logs, without
            // throwing, can be turned into problems at the end of this method.
            using var log = _runtime.Log.Capture();
            Scene built;
            try
            {
                built = _runtime.Scenes.LoadSceneNow(scene);
            }
            catch (ContentException e)
            {
                // With no scene built there is nothing to run the other checks on, so this is the
                // only problem reported for the level.
                _problems.Add(new LevelProblem(e.File, e.JsonPath, e.Problem));
                return;
            }
            // The file is parsed a second time because the built scene does not tell where its
            // objects were written. The map pairs root objects with the file's entries by
            // position, so it is built before the holder adds a root of its own. It keeps path
            // strings rather than JSON elements, so the document can be disposed straight away.
            using (var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "scenes", scene + ".json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
                _map = LevelSourceMap.Build(built.GetRootGameObjects(), document.RootElement, TemplateRoot);
            // Templates are copied under an inactive object: checked, never woken.
            _holder = built.CreateObject("(level check)");
            _holder.SetActive(false);

            var player = One<PlayerView>("character", "PlayerView");
            var finish = One<FinishView>("finish", "FinishView");
            CheckCameraGroups();
            CheckContext();
            CheckDrawPlane();
            CheckSpawners();
            // The way needs both ends; a missing one has already been reported by One.
            if (player is not null && finish is not null) CheckWay(player, finish);
            if (finish is not null && !HasTrigger(finish.GameObject))
                Problem(_map.Of(finish.GameObject), "the finish has no trigger collider: the character can never enter it");
            // Comes after the checks that copy templates: those copies sit in the scene by now and
            // are picked up by its first search.
            CheckReferences();
            foreach (var error in log.Errors) Problem("", $"loading the level logs an error: {error}");
        }

        private T? One<T>(string what, string type) where T : Component
        {
            // Only active objects count. None is a problem at "objects"; with three, the second
            // and third are each reported against the first. The first is returned even then, so
            // the checks that build on it still run.
            var found = Scene<T>();
            if (found.Count == 0)
            {
                Problem("objects", $"no {what} (an object with {type}): a level has exactly one");
                return null;
            }
            for (int i = 1; i < found.Count; i++)
                Problem(_map.Of(found[i].GameObject), $"a second {what} (\"{found[i].Transform.HierarchyPath}\"; the first is \"{found[0].Transform.HierarchyPath}\"): a level has exactly one");
            return found[0];
        }

        /// <summary>
        /// Leaves out template copies, which would otherwise pass for level content when inactive
        /// objects are asked for. T may be an interface; a match that is not a Component is kept.
        /// </summary>
        private List<T> Scene<T>(bool includeInactive = false) where T : class =>
            _runtime.FindObjectsOfType<T>(includeInactive).Where(c => c is not Component { GameObject: var go } || !IsCopy(go)).ToList();

        private bool IsCopy(GameObject go) => go.Transform.IsChildOf(_holder.Transform);

        private void CheckCameraGroups()
        {
            var groups = Scene<MainCameraGroup>();
            if (groups.Count == 0) Problem("objects", "no camera group (an object with MainCameraGroup): the level is seen and drawn on through it");
        }

        private void CheckContext()
        {
            // Only root objects are searched, and the name must match exactly, so a context nested
            // under another object counts as missing.
            var context = _runtime.Scenes.ActiveScene.GetRootGameObjects().FirstOrDefault(go => go.Name == ContextObjectName);
            if (context is null)
            {
                Problem("objects", $"no \"{ContextObjectName}\" object: the level's composition (world, systems, windows) lives on it");
                return;
            }
            var at = _map.Of(context);
            if (context.GetComponent<SceneContext>() is null) Problem(at, $"\"{ContextObjectName}\" has no SceneContext");
            if (context.GetComponent<EcsInstaller>() is null) Problem(at, $"\"{ContextObjectName}\" has no EcsInstaller: the level gets no world and no systems");
            if (context.GetComponent<GameInstaller>() is null) Problem(at, $"\"{ContextObjectName}\" has no GameInstaller: the level gets no windows");
            if (Scene<SceneData>().Count == 0) Problem(at, "the level has no SceneData (the level's anchor)");
            // The template fields checked below sit on this component, so without it the method
            // ends here.
            var ui = context.GetComponent<GameUiPrefabInstaller>();
            if (ui is null)
            {
                Problem(at, $"\"{ContextObjectName}\" has no GameUiPrefabInstaller: the level has no canvas and no screens");
                return;
            }
            // These four are the fields GameUiPrefabInstaller throws on when they are empty. Its
            // HUD, pause menu and settings templates may stay unset, as it falls back to default
            // templates for them.
            RequireTemplateWith<Canvas>(ui, nameof(ui.GameUICanvas), ui.GameUICanvas, "the level canvas");
            RequireTemplateWith<RunnerMainMenuView>(ui, nameof(ui.RunnerMainMenuView), ui.RunnerMainMenuView, "the tap menu");
            RequireTemplateWith<TouchpadView>(ui, nameof(ui.TouchpadView), ui.TouchpadView, "the touch pad");
            RequireTemplateWith<StickInputView>(ui, nameof(ui.StickInput), ui.StickInput, "the stick");
        }

        private void RequireTemplateWith<T>(Component owner, string field, Template? template, string what) where T : class
        {
            var at = _map.Of(owner, Lower(field));
            if (template is null)
            {
                Problem(at, $"{owner.GetType().Name} has no {Lower(field)} ({what})");
                return;
            }
            // A null copy has already been reported by Copy. The component must be on the
            // template's root; one on a child does not count.
            var copy = Copy(template, at);
            if (copy is not null && copy.GetComponent<T>() is null)
                Problem(at, $"template \"{template.Name}\" ({what}) has no {typeof(T).Name} on its root");
        }

        private void CheckDrawPlane()
        {
            var planes = Scene<DrawPlaneView>();
            if (planes.Count == 0)
            {
                Problem("objects", "no drawing plane (an object with DrawPlaneView): the player cannot draw");
                return;
            }
            // The drawing surface is known by its object's name, not by a component, and has to be
            // active to be found.
            var surfaces = Scene<Collider>().Where(c => c.GameObject.Name == DrawPlaneView.PlaneObjectName).ToList();
            foreach (var plane in planes)
            {
                var at = _map.Of(plane);
                // IgnoreRaycast is used as a mask of the layers the ray does hit, despite its
                // name. A surface on layer 8 needs bit 1 << 8, which is 256, to be set in it. One
                // matching surface is enough; when none matches, the message names the layer of
                // the first.
                if (surfaces.Count == 0)
                    Problem(_map.Of(plane.GameObject), $"no collider on an object named \"{DrawPlaneView.PlaneObjectName}\": strokes are drawn where the pointer's ray hits it");
                else if (!surfaces.Any(s => (plane.IgnoreRaycast & (1 << s.GameObject.Layer)) != 0))
                    Problem(_map.Of(plane, "ignoreRaycast"), $"the ray's layers ({plane.IgnoreRaycast}) leave out the layer of \"{DrawPlaneView.PlaneObjectName}\" ({Layers.LayerToName(surfaces[0].GameObject.Layer)}): no ray ever hits it");
                if (plane.DrawnElementPrefabs.Count == 0)
                {
                    Problem(_map.Of(plane, "drawnElementPrefabs"), "no element templates: a stroke has nothing to be made of");
                    continue;
                }
                for (int i = 0; i < plane.DrawnElementPrefabs.Count; i++)
                {
                    var template = plane.DrawnElementPrefabs[i];
                    var field = _map.Of(plane, $"drawnElementPrefabs[{i}]");
                    if (template is null)
                    {
                        // The game then draws nothing at all in this level: it never picks among the others.
                        Problem(field, "an empty entry in the element templates: strokes draw nothing in this level");
                        continue;
                    }
                    var copy = Copy(template, field);
                    if (copy is null) continue;
                    // The conditions build on one another (view, its collider, the collider's
                    // object name), so a template gets at most one problem per entry, for the
                    // first that fails.
                    var element = copy.GetComponent<DrawnObstacleElementView>();
                    if (element is null) Problem(field, $"template \"{template.Name}\" has no DrawnObstacleElementView on its root");
                    else if (element.Collider is null) Problem(field, $"template \"{template.Name}\": DrawnObstacleElementView has no collider");
                    else if (element.Collider.GameObject.Name != DrawnObstacleElementView.ColliderObjectName)
                        Problem(field, $"template \"{template.Name}\": the element's collider is on \"{element.Collider.GameObject.Name}\", it must be on an object named \"{DrawnObstacleElementView.ColliderObjectName}\" (enemies know drawn elements by it)");
                }
            }
        }

        private void CheckSpawners()
        {
            var nav = _runtime.Module<NavSurface>();
            foreach (var spawner in Scene<EnemySpawnerView>())
            {
                // Zero is allowed for both the quota and the pause; only negative values are
                // reported.
                if (spawner.MaxSpawned < 0) Problem(_map.Of(spawner, "maxSpawned"), $"{spawner.MaxSpawned}: a quota is 0 or more");
                if (spawner.SpawnCooldown < 0) Problem(_map.Of(spawner, "spawnCooldown"), $"{Number(spawner.SpawnCooldown)}: a pause is 0 s or more");
                if (spawner.EnemyViewPrefab is null) Problem(_map.Of(spawner, "enemyViewPrefab"), "the spawner has no enemy template");
                else if (Copy(spawner.EnemyViewPrefab, _map.Of(spawner, "enemyViewPrefab")) is { } enemy)
                {
                    var view = enemy.GetComponent<EnemyView>();
                    if (view is null) Problem(_map.Of(spawner, "enemyViewPrefab"), $"template \"{spawner.EnemyViewPrefab.Name}\" has no EnemyView on its root");
                    else if (view.NavMeshAgent is null) Problem(_map.Of(spawner, "enemyViewPrefab"), $"template \"{spawner.EnemyViewPrefab.Name}\": EnemyView has no navMeshAgent");
                }
                // Only the surface check below needs the position, so the spawner's other fields
                // have been checked by now.
                if (spawner.SpawnPosition is null)
                {
                    Problem(_map.Of(spawner, "spawnPosition"), "the spawner has no spawn position");
                    continue;
                }
                var p = spawner.SpawnPosition.Position;
                // The two limits work separately: the surface must be found within 0.75 along the
                // ground, and its height may then differ by at most 1.5. A position at height 2
                // straight above ground at height 0 passes the first and fails the second.
                // onSurface is read only when the sample succeeded.
                if (!nav.SamplePosition(p, SpawnSnapDistance, out var onSurface) || MathF.Abs(onSurface.Y - p.Y) > SpawnHeightTolerance)
                    Problem(_map.Of(spawner.SpawnPosition.GameObject), $"the spawn position {Vector(p)} of \"{spawner.Transform.HierarchyPath}\" is not on the walkable surface");
            }
        }

        private void CheckWay(PlayerView player, FinishView finish)
        {
            var nav = _runtime.Module<NavSurface>();
            var path = new NavPath();
            var from = player.Transform.Position;
            var to = finish.Transform.Position;
            var status = nav.CalculatePath(from, to, path);
            // An Invalid status is reported at the character's start. Any other status short of
            // Complete is reported at the finish, as a way that does not get there.
            if (status == NavPathStatus.Invalid)
                Problem(_map.Of(player.GameObject), $"the character's start {Vector(from)} is not on the walkable surface");
            else if (status != NavPathStatus.Complete)
                Problem(_map.Of(finish.GameObject), $"the finish {Vector(to)} cannot be reached from the character's start {Vector(from)} over the walkable surface");
        }

        private static bool HasTrigger(GameObject go)
        {
            // A trigger on a child object is enough, and inactive children are searched too.
            foreach (var c in go.GetComponentsInChildren<Collider>(includeInactive: true))
                if (c.IsTrigger) return true;
            return false;
        }

        /// <summary>
        /// Every template the level names is built once (and so every template those copies name), and
        /// every reference the game's components need is set: a field the code declares as never null
        /// that the data leaves empty is a fault, an optional one (declared nullable) is not.
        /// </summary>
        private void CheckReferences()
        {
            // Compared by reference, so a component is handled once however often it is queued.
            // This also ends the loop when templates name each other: if A names B and B names A,
            // Copy returns the existing copy of A, whose components have been seen already.
            var seen = new HashSet<Component>(ReferenceEqualityComparer.Instance);
            var queue = new Queue<Component>(_runtime.FindObjectsOfType<Component>(includeInactive: true));
            while (queue.Count > 0)
            {
                var component = queue.Dequeue();
                // Components from outside the game's namespace are skipped altogether: their
                // fields are not checked, and templates named in them are not followed from here.
                if (!seen.Add(component) || component.GetType().Namespace?.StartsWith("Inkguard.Game", StringComparison.Ordinal) != true) continue;
                var copy = IsCopy(component.GameObject);
                foreach (var field in FileFields(component.GetType()))
                {
                    var value = field.GetValue(component);
                    // The source map covers objects built from the level file, not the holder's
                    // copies. A fault in a copy is therefore described by template name, hierarchy
                    // path and field.
                    var at = copy ? $"template {CopyName(component.GameObject)}: {component.Transform.HierarchyPath}: {component.GetType().Name}.{Lower(field.Name)}" : _map.Of(component, Lower(field.Name));
                    foreach (var template in Templates(value))
                        if (Copy(template, at) is { } made)
                            foreach (var inner in made.GetComponentsInChildren<Component>(includeInactive: true)) queue.Enqueue(inner);
                    // The declared nullability decides. A field declared "Template?" may stay
                    // empty here, which is why CheckContext tests the installer's required
                    // templates itself. For a copy the problem's path is left empty and the place
                    // goes into the message, since it is not a path inside the level file.
                    if (value is null && IsReference(field.FieldType) && Nullability.Create(field).WriteState == NullabilityState.NotNull)
                        Problem(copy ? "" : _map.Of(component, Lower(field.Name)),
                            copy ? $"{at} is not set" : $"{component.GetType().Name}.{Lower(field.Name)} is not set (the game needs it)");
                }
            }
        }

        private string CopyName(GameObject go)
        {
            // Climbs to the object directly under the holder, which is the root of the copy. Meant
            // for objects that IsCopy has accepted.
            var t = go.Transform;
            while (t.Parent is not null && t.Parent != _holder.Transform) t = t.Parent;
            // Entries of templates that failed to build are null and match no object. If no entry
            // matches, the object's own name is used.
            foreach (var (name, made) in _copies)
                if (made == t.GameObject) return $"\"{name}\"";
            return $"\"{t.GameObject.Name}\"";
        }

        private static IEnumerable<Template> Templates(object? value)
        {
            // Handles a single template as well as arrays and lists of them. Null and other values
            // yield nothing, and empty list entries are passed over.
            if (value is Template t) yield return t;
            else if (value is IEnumerable<Template> list)
                foreach (var item in list)
                    if (item is not null) yield return item;
        }

        /// <summary>
        /// Limits the "is not set" check to single objects, components and templates; an empty
        /// string or list field is not reported by it.
        /// </summary>
        private static bool IsReference(Type type) =>
            type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type) || type == typeof(Template);

        // The fields a file can set: public ones and those marked [SerializeField].
        private static IEnumerable<FieldInfo> FileFields(Type type)
        {
            // Goes up the base types one at a time because reflection does not return a base
            // class's private fields for a derived type. It stops at Component, whose own fields
            // are not looked at.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute)))
                        yield return field;
        }

        /// <summary>One copy per template, built under the holder; null (and a problem at <paramref name="at"/>) when it cannot be built.</summary>
        private GameObject? Copy(Template template, string at)
        {
            // Also returns a remembered null, so a template that cannot be built is reported only
            // at the first place that names it. Callers take null as already reported.
            if (_copies.TryGetValue(template.Name, out var made)) return made;
            try
            {
                made = _library.Instantiate(template, _holder.Transform);
            }
            catch (ContentException e)
            {
                Problem(at, $"template \"{template.Name}\" cannot be built: {e.Message}");
                made = null;
            }
            _copies[template.Name] = made;
            return made;
        }

        private JsonElement? TemplateRoot(string name)
        {
            var file = Path.Combine(_library.TemplatesFolder, name + ".json");
            // A missing or malformed template file gives null, and the map then goes on with only
            // the parts written in the entry itself.
            if (!File.Exists(file)) return null;
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                // The clone is needed because the document is disposed on return, and its elements
                // cannot be read after that.
                return document.RootElement.Clone();
            }
            catch (JsonException)
            {
                return null;
            }
        }

        private static string Lower(string member)
        {
            // Turns a member name into the form used in files: "MaxSpawned" becomes "maxSpawned"
            // and "_speed" becomes "speed". A name made only of underscores is returned unchanged,
            // as there would be no first letter to lower.
            var name = member.TrimStart('_');
            return name.Length == 0 ? member : char.ToLowerInvariant(name[0]) + name[1..];
        }

        private static string Vector(System.Numerics.Vector3 v) =>
            string.Create(CultureInfo.InvariantCulture, $"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
    }

    private static class Nullability
    {
        private static readonly NullabilityInfoContext Context = new();

        public static NullabilityInfo Create(FieldInfo field)
        {
            // NullabilityInfoContext is not thread-safe, and this one is shared by the whole
            // process, so the lock keeps validations running side by side from using it at once.
            lock (Context) return Context.Create(field);
        }
    }
}
