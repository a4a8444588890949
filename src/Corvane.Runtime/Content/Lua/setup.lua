-- Registers every Lua source with the bundle file that holds it, from the Lua manifest, before any script runs.
-- Returns the step, which the loader calls with the persistent data path; it ends by clearing "AddLuaBundle".
local EncryptMgr, GameRoot, StreamingAssets = Corvane.EncryptMgr, GameRoot, StreamingAssets
local io, setfenv, loadstring, pairs, ipairs, type, error = io, setfenv, loadstring, pairs, ipairs, type, error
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

-- The manifest comes from outside: it is data, so it compiles only from text and runs with nothing in reach.
local function readManifest(text, name)
    if type(text) ~= "string" or text:byte(1) == 27 then
        error("the Lua manifest " .. name .. " is not Lua text", 0)
    end
    local chunk, err = loadstring(text, "=" .. name)
    if chunk == nil then
        error("the Lua manifest " .. name .. " does not compile: " .. err, 0)
    end
    setfenv(chunk, {})
    local manifest = chunk()
    if type(manifest) ~= "table" or type(manifest.bundleInfos) ~= "table" then
        error("the Lua manifest " .. name .. " gives no bundleInfos", 0)
    end
    return manifest.bundleInfos
end

return function(persistentDataPath)
    local addLuaBundle = AddLuaBundle
    local packagedRoot = EncryptMgr.GetEncryptStreamPath()

    if not GAME_EDITOR_RUN then
        local cacheFolder = persistentDataPath .. "/" .. EncryptMgr.GetEncryptPath("BundleCache")
        local cachedManifest = cacheFolder .. "/" .. EncryptMgr.GetEncryptPath(MANIFEST)

        local text, name = readAll(cachedManifest), cachedManifest
        if text == nil then
            name = GameRoot.GetAliasResPath("AssetBundle/" .. MANIFEST)
            if EncryptMgr.IsEncryptAsset() then
                text = EncryptMgr.ReadEncryptFile(packagedRoot .. "/" .. name)
            else
                text = StreamingAssets.ReadAllText(name)
            end
        end

        for bundleName, info in pairs(readManifest(text, name)) do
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
