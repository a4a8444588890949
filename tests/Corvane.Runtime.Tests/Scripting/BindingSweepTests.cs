
/*
 * Runs one large Lua chunk that walks the binding's class table and calls what it finds there with
 * wrong arguments. The chunk makes no assertion on a refused call: it collects faults and visited
 * members in two strings, which the C# test reads afterwards. Calls go class by class: wrong selfs
 * first, then static members, then members of an instance where one can be made. The instances are
 * destroyed only after all classes are done, and then called again. Last come checks that the Lua
 * stack is empty and the state still works.
 */
namespace Corvane.Runtime.Tests.Scripting;

/// <summary>
/// Every bound member of every assembly, called with wrong arguments: a wrong self, too many arguments, arguments of
/// a type that no member takes, nil and NaN, and destroyed objects. Each wrong call must be an ordinary Lua error
/// that names the member, in words of the binding rather than a bare text of the runtime's exceptions; none may end
/// the process, leave the stack unbalanced or break the state.
/// </summary>
public sealed class BindingSweepTests : IDisposable
{
    /// <summary>
    /// The engine's data folder for this test alone, so that whatever the calls store lands here
    /// and goes with the test.
    /// </summary>
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("corvane-sweep-");
    /// <summary>
    /// A field initialiser runs before the constructor's body, so the log is captured before the
    /// engine starts.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly TestEngine engine;

    public BindingSweepTests() => engine = new TestEngine(dataFolder: data.FullName);

    public void Dispose()
    {
        // The engine goes first, while its log is still captured and its folder still exists; the
        // folder is deleted last.
        engine.Dispose();
        log.Dispose();
        data.Delete(recursive: true);
    }

    /// <summary>
    /// The chunk judges calls in two ways. A call that is surely wrong must fail; one whose
    /// arguments may be meant, such as nil or NaN, may also succeed. Whenever a call fails, its
    /// message must hold the member's name, found by plain search and not as a pattern, and none of
    /// the listed stock exception texts. A constructor has no name of its own, so its message must
    /// hold the class's name.
    /// </summary>
    [Fact]
    public void Every_bound_member_refuses_wrong_calls_with_an_error_that_names_it()
    {
        // The state opens with the global __core, the table of bound classes. The chunk takes it
        // into a local and clears the global, so it can run only once in a state.
        using var lua = RuntimeScripts.Open();

        // The argument that fits no member is a coroutine. Forty of them must be refused, and the
        // least count is read from the refusal: "takes 2" leads to calls with two coroutines, two
        // nils and two NaNs. A count of 0 needs no more calls. If the message gives no count, one
        // to three coroutines are tried. The nils are passed with an explicit length, so they
        // still count as arguments.
        lua.DoString(Sweep, "sweep");
        // The chunk leaves live and destroyed objects behind; two frames give the engine the
        // chance to run whatever those calls left for later.
        engine.Frames(2);
        // Drops the wrappers that the chunk no longer holds, so that a fault in releasing them
        // shows up before the checks below.
        lua.Collect();

        // The chunk's results are globals, since its locals end with it.
        var globals = lua.GetTable("_G")!;
        // One fault to a line, empty when there is none. Faults are gathered rather than thrown,
        // so one run shows all that it found.
        var faults = globals.Get<string>("faults");
        Assert.True(faults.Length == 0, "Wrong calls that were not refused as they should be:\n" + faults);
        // The list begins and ends with an empty entry, so each name has a line break on both
        // sides. The search below therefore matches whole names: "Preferences.SetInt" is not
        // satisfied by a longer name that starts the same way.
        var visited = globals.Get<string>("visited");
        // An empty class table would give no faults either, so some names must be seen to have
        // been visited. They cover the two spellings: a colon for a method called on an object, a
        // dot for a property or a static method. Instance setters and constructors are called too
        // but not listed, so a name of that kind cannot be added here.
        foreach (var member in new[] { "Transform.Position", "SceneObject:SetActive", "AssetManager.LoadObject",
                     "GameRoot:Restart", "Preferences.SetInt", "EngineObject.Instantiate" })
            Assert.Contains("\n" + member + "\n", visited);
        // Each call, refused or not, must have taken its own values off the stack again.
        Assert.Equal(0, lua.StackSize);
        // A right call after thousands of wrong ones would be too strong a claim to read from the
        // stack alone, so the state is put to use: it has to make an object and read its name
        // back.
        lua.DoString("assert(Engine.SceneObject('after').Name == 'after')");
    }

    // Calls members only with arguments that are wrong in count, type or self, or that are nil, NaN or destroyed,
    // so no call does what a right one would.
    private const string Sweep = """
        local core = __core
        __core = nil
        local POISON = coroutine.create(function() end)
        local NAN = 0 / 0
        local faults, visited = {}, { "" }

        local function fault(text)
            faults[#faults + 1] = text
        end

        local function poisons(n, value)
            local t = {}
            for i = 1, n do t[i] = value end
            return unpack(t, 1, n)
        end

        -- The runtime's own texts for its exceptions, which say nothing of what the call did wrong.
        local BARE = { "Object reference not set", "Specified cast is not valid", "Arithmetic operation resulted",
            "Value cannot be null", "Index was outside the bounds", "Specified argument was out of the range",
            "Unable to cast object", "Attempted to divide by zero", "Input string was not in a correct format",
            "Nullable object must have a value" }

        local function bare(message)
            for i = 1, #BARE do
                if message:find(BARE[i], 1, true) then return true end
            end
            return false
        end

        -- A failed call names the member, and not with a bare text of the runtime.
        local function named(what, key, message)
            if type(message) ~= "string" or not message:find(key, 1, true) then
                fault(what .. ": the error does not name it: " .. tostring(message))
            elseif bare(message) then
                fault(what .. ": the error says only what the runtime said: " .. message)
            end
        end

        -- A wrong call: it must fail, with a message that names the member.
        local function refused(what, key, f, ...)
            local ok, message = pcall(f, ...)
            if ok then
                fault(what .. ": accepted a wrong call")
            else
                named(what, key, message)
            end
            return message
        end

        -- A call whose arguments may be meant (nil, NaN, an object of any type): if it fails, it names the member.
        local function survived(what, key, f, ...)
            local ok, message = pcall(f, ...)
            if not ok then
                named(what, key, message)
            end
        end

        -- The least count of arguments that a member takes, read from its refusal of too many.
        local function least(message)
            return tonumber(tostring(message):match("takes (%d+)"))
        end

        local function isA(c, name)
            while c ~= nil do
                if c.name == name then return true end
                c = c.base
            end
            return false
        end

        -- Objects of host classes are made only where making one is harmless: a few by hand, a constructor without
        -- arguments, or a component of the engine on a scene object of its own.
        local makers = {
            AssetID = function() return Corvane.AssetID("bundle", "asset") end,
            IList = function() return Engine.Camera.AllCameras end,
        }

        local function instance(c)
            local make = makers[c.name]
            if make ~= nil then
                local obj = make()
                assert(type(obj) == "userdata", c.name .. " is not made as a host object")
                return obj
            end
            if c.new ~= nil then
                local ok, obj = pcall(c.new)
                if ok and type(obj) == "userdata" then return obj end
            end
            if isA(c, "Component") and c.statics ~= nil and (c.name == "Transform" or rawget(Engine, c.name) == c.statics) then
                local holder = Engine.SceneObject("sweep " .. c.name)
                if c.name == "Transform" then return holder.Transform end
                local ok, obj = pcall(holder.Add, holder, typeof(c.statics))
                if ok and obj ~= nil then return obj end
            end
            return nil
        end

        -- A class's own members of one kind and those it inherits.
        local function everyMember(c, kind)
            local all = {}
            while c ~= nil do
                for key, f in pairs(c[kind]) do
                    if all[key] == nil then all[key] = f end
                end
                c = c.base
            end
            return all
        end

        local function callWrongly(what, key, f, self)
            local prefix = self ~= nil and 1 or 0
            local function call(...)
                if self ~= nil then return f(self, ...) end
                return f(...)
            end
            local message = refused(what, key, call, poisons(40, POISON))
            local n = least(message)
            if n ~= nil and n > 0 then
                survived(what .. " with things of no bound type", key, call, poisons(n, POISON))
                survived(what .. " with nil", key, call, poisons(n, nil))
                survived(what .. " with NaN", key, call, poisons(n, NAN))
            elseif n == nil then
                for count = 1, 3 do
                    survived(what .. " with things of no bound type", key, call, poisons(count, POISON))
                end
            end
        end

        local made = {}
        for _, c in ipairs(core.classes) do
            local name = c.name
            for key, f in pairs(c.methods) do
                local what = name .. ":" .. key
                visited[#visited + 1] = what
                for _, self in ipairs({ 42, "self", {}, true, POISON }) do
                    refused(what .. " with a wrong self", key, f, self)
                end
            end
            for key, g in pairs(c.getters) do
                local what = name .. "." .. key
                visited[#visited + 1] = what
                refused(what .. " read with a wrong self", key, g, POISON)
            end
            for key, s in pairs(c.setters) do
                local what = name .. "." .. key
                refused(what .. " written with a wrong self", key, s, POISON, 1)
            end
            for key, f in pairs(c.smethods) do
                local what = name .. "." .. key
                visited[#visited + 1] = what
                callWrongly(what, key, f, nil)
            end
            for key, s in pairs(c.ssetters) do
                local what = name .. "." .. key
                visited[#visited + 1] = what
                survived(what .. " written with a thing of no bound type", key, s, POISON)
            end
            if c.new ~= nil then
                refused(name .. " constructed with too many arguments", name, c.new, poisons(40, POISON))
            end

            local obj = instance(c)
            if obj ~= nil then
                made[#made + 1] = { c = c, obj = obj }
                for key, f in pairs(everyMember(c, "methods")) do
                    callWrongly(name .. ":" .. key, key, f, obj)
                end
                for key, g in pairs(everyMember(c, "getters")) do
                    survived(name .. "." .. key .. " read", key, g, obj)
                end
                for key, s in pairs(everyMember(c, "setters")) do
                    survived(name .. "." .. key .. " written with a thing of no bound type", key, s, obj, POISON)
                    survived(name .. "." .. key .. " written with NaN", key, s, obj, NAN)
                end
            end
        end

        -- Destroyed objects: reading them and calling them wrongly is an error that names the member, or what the
        -- member says of a destroyed object.
        for _, m in ipairs(made) do
            if isA(m.c, "EngineObject") then
                local target = isA(m.c, "Component") and m.obj.SceneObject or m.obj
                pcall(Engine.EngineObject.DestroyImmediate, target)
                for key, g in pairs(everyMember(m.c, "getters")) do
                    survived(m.c.name .. "." .. key .. " read when destroyed", key, g, m.obj)
                end
                for key, f in pairs(everyMember(m.c, "methods")) do
                    refused(m.c.name .. ":" .. key .. " called wrongly when destroyed", key, f, m.obj,
                        poisons(40, POISON))
                end
            end
        end

        visited[#visited + 1] = ""
        _G.faults = table.concat(faults, "\n")
        _G.visited = table.concat(visited, "\n")
        """;
}
