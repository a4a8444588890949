-- The camp panel: a template whose widgets show named variables. The script only sets "gold", "stamina" and
-- "resting", and hears the panel's "rest" event; the binds on the widgets do the rest. Its words are translated
-- into the language chosen here, from the catalogue table in the "lang" bundle.
local SceneObject = Engine.SceneObject
local AssetManager, ContentHost = Corvane.AssetManager, Corvane.ContentHost

local hud_camp = {}

local function speak_chinese()
  local wait = AssetManager.LoadObject("lang", "lang/catalog.asset", typeof(Corvane.I18NCatalog))
  coroutine.waitFor(wait)
  local catalog = wait:GetObject()
  if catalog == nil then
    print_error("the catalogue table did not load: " .. tostring(wait.Error))
    return
  end
  Corvane.I18N.ListenLanguageChanged(function()
    print_log("hud: language " .. Corvane.I18N.GetString("Rest"))
  end)
  Corvane.I18N.Catalog = catalog
  Corvane.I18N.Language = Corvane.SystemLanguage.ChineseSimplified
end

local function run(panel)
  local variables = panel:Get(typeof(Corvane.UIVariableTable))
  local events = panel:Get(typeof(Corvane.UIEventTable))
  local gold, stamina, resting = variables:FindVariable("gold"), variables:FindVariable("stamina"),
    variables:FindVariable("resting")

  events:ListenEvent("rest", function()
    print_log("hud: camp rest")
    resting:SetValue(true)
    stamina:SetValue(1.0)
    coroutine.start(function()
      coroutine.wait(2.5)
      resting:SetValue(false)
    end)
  end)

  -- Gold trickles in while the role walks, and every step tires it a little.
  coroutine.start(function()
    while not panel.IsDestroyed do
      coroutine.wait(0.5)
      gold:SetValue(gold:GetInteger() + 7)
      if not resting:GetBoolean() then
        stamina:SetValue(math.max(0.2, stamina:GetFloat() - 0.02))
      end
    end
  end)
  gold:SetValue(120)
  stamina:InitValue(0.9)
end

function hud_camp.start()
  coroutine.start(function()
    coroutine.waitFor(ContentHost.WaitForManifest())
    local hud = SceneObject.Find("HUD")
    if ContentHost.ManifestError ~= nil or hud == nil then
      return
    end
    local wait = AssetManager.LoadObject("ui", "ui/camp.prefab", typeof(SceneObject))
    coroutine.waitFor(wait)
    local template = wait:GetObject()
    if template == nil then
      print_error("the camp panel did not load: " .. tostring(wait.Error))
      return
    end
    local panel = Engine.EngineObject.Instantiate(template, hud.Transform)
    run(panel)
    speak_chinese()
    print_log("hud: camp ready")
  end)
end

return hud_camp
