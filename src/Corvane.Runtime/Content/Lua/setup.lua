-- Registers every Lua source with the bundle file that holds it, from the Lua manifest, before any script runs.
-- Returns the step, which the loader calls with the persistent data path and the manifest's budget of instructions;
-- it ends by clearing "AddLuaBundle".
local EncryptMgr, GameRoot, StreamingAssets = Corvane.EncryptMgr, GameRoot, StreamingAssets
local io, os, setfenv, loadstring, pairs, ipairs, type, error = io, os, setfenv, loadstring, pairs, ipairs, type, error
local tostring, coroutine, debug, jit = tostring, coroutine, debug, jit
local print_error = print_error

local BUNDLE_PREFIX = "lua/"
local MANIFEST = "LuaAssetBundle/LuaAssetBundle.lua"

local function readAll(path)
    local file = io.open(path, "rb")
    if file == nil then
        return nil
    end
    local text = file:read("*a")
    file:close()
    return text
end

local function exists(path)
    local file = io.open(path, "rb")
    if file == nil then
        return false
    end
    file:close()
    return true
end

-- A bundle's file name is made from the manifest, which may have been downloaded: it must stay inside its folder.
local function inside(relative)
    return not relative:find("\\", 1, true) and not ("/" .. relative .. "/"):find("/%.%./")
end

-- Runs a manifest's chunk on a coroutine of its own, interpreted, so that a count hook sees every instruction: a
-- chunk that runs past the budget is stopped there. Gives what the chunk returned, or nil and true when it was stopped.
local function runWithin(chunk, name, budget)
    if jit then
        jit.off(chunk, true)
    end
    local thread = coroutine.create(chunk)
    local stopped = false
    debug.sethook(thread, function()
        stopped = true
        error("over its budget", 0)
    end, "", budget)
    local ok, result = coroutine.resume(thread)
    -- LuaJIT keeps one hook for all its coroutines: left in place, it would stop any long run of the game's own code.
    debug.sethook(thread)
    if stopped then
        return nil, true
    end
    if not ok then
        error("the Lua manifest " .. name .. " fails: " .. tostring(result), 0)
    end
    return result, false
end

-- The manifest comes from outside: it is data, so it compiles only from text and runs with nothing in reach, within
-- its budget. Gives its bundleInfos, or nil and true when it ran past the budget.
local function readManifest(text, name, budget)
    if type(text) ~= "string" or text:byte(1) == 27 then
        error("the Lua manifest " .. name .. " is not Lua text", 0)
    end
    local chunk, err = loadstring(text, "=" .. name)
    if chunk == nil then
        error("the Lua manifest " .. name .. " does not compile: " .. err, 0)
    end
    setfenv(chunk, {})
    local manifest, stopped = runWithin(chunk, name, budget)
    if stopped then
        return nil, true
    end
    if type(manifest) ~= "table" or type(manifest.bundleInfos) ~= "table" then
        error("the Lua manifest " .. name .. " gives no bundleInfos", 0)
    end
    return manifest.bundleInfos, false
end

local function overBudget(name, budget)
    local text = "the Lua manifest %s ran past its budget of %d instructions (content.luaManifestBudget)"
    return text:format(name, budget)
end

return function(persistentDataPath, budget)
    local addLuaBundle = AddLuaBundle
    local packagedRoot = EncryptMgr.GetEncryptStreamPath()

    if not GAME_EDITOR_RUN then
        local cacheFolder = persistentDataPath .. "/" .. EncryptMgr.GetEncryptPath("BundleCache")
        local cachedManifest = cacheFolder .. "/" .. EncryptMgr.GetEncryptPath(MANIFEST)

        -- A cached copy that runs past its budget would do so at every start: it goes, and the packaged one serves.
        local infos, stopped
        local text = readAll(cachedManifest)
        if text ~= nil then
            infos, stopped = readManifest(text, cachedManifest, budget)
            if stopped then
                print_error(overBudget(cachedManifest, budget) .. "; it is removed, and the packaged one used")
                os.remove(cachedManifest)
            end
        end

        if infos == nil then
            local name = GameRoot.GetAliasResPath("AssetBundle/" .. MANIFEST)
            if EncryptMgr.IsEncryptAsset() then
                text = EncryptMgr.ReadEncryptFile(packagedRoot .. "/" .. name)
            else
                text = StreamingAssets.ReadAllText(name)
            end
            infos, stopped = readManifest(text, name, budget)
            if stopped then
                error(overBudget(name, budget), 0)
            end
        end

        for bundleName, info in pairs(infos) do
            if type(bundleName) == "string" and type(info) == "table" and bundleName:find(BUNDLE_PREFIX .. ".+") then
                local plain = ("LuaAssetBundle/%s-%s"):format(bundleName, info.hash)
                if inside(plain) then
                    local bundlePath = cacheFolder .. "/" .. EncryptMgr.GetEncryptPath(plain)
                    if not exists(bundlePath) then
                        bundlePath = packagedRoot .. "/" .. GameRoot.GetAliasResPath("AssetBundle/" .. plain)
                    end
                    for _, source in ipairs(info.deps or {}) do
                        addLuaBundle(source, bundlePath)
                    end
                else
                    print_error("[LuaBundleLoader] the Lua manifest names a bundle outside its folder: " .. plain)
                end
            end
        end
    end

    AddLuaBundle = nil
end
