-- The bag: the role's items from the table data/items.txt, a few hundred of them, in a grid that makes cells only
-- for the rows in view. Cells that scroll away wait in a free list and come back for the next rows; a click on one
-- names its item below the grid, and an item dragged onto another changes places with it.
local assets = require("game.assets")
local ui = require("game.hud.ui")
local lang = require("game.hud.lang")

local Sprite, Image, Text = Engine.Sprite, Engine.Image, Engine.Text

local bag = {}

local root, grid, scroll, detail, count_text, template
local items = {}
local icons = {}
local free = {}
local shown = {}
local places = {}             -- cell object -> the index in `items` of the item it shows
local scrolled = false
local cells_by_object = {}

-- Reads the table: a header line, then id, icon, English name, Chinese name and count, tab-separated.
local function read_items(text)
  local first = true
  for line in text:gmatch("[^\n]+") do
    if first then
      first = false
    else
      local id, icon, name, name_zh, count = line:match("^(%d+)\t([^\t]+)\t([^\t]+)\t([^\t]+)\t(%d+)")
      if id ~= nil then
        items[#items + 1] = { id = tonumber(id), icon = icon, name = name, name_zh = name_zh, count = tonumber(count) }
      end
    end
  end
end

local function name_of(item)
  return lang.current() == "zh" and item.name_zh or item.name
end

local function show_detail(item)
  detail.Text = string.format("%s  ×%d", name_of(item), item.count)
end

local function fill(cell, index)
  local item = items[index + 1]
  cell.icon.Sprite = icons[item.icon]
  cell.count.Text = item.count > 1 and tostring(item.count) or ""
  cell.drag:SetDragData(item)
  shown[cell.object] = item
  places[cell.object] = index + 1
end

-- The item dragged onto this cell changes places with the one it shows; both cells show their new items.
local function swap(cell, dragged, dragged_object)
  local here, there = places[cell.object], places[dragged_object]
  local mine = shown[cell.object]
  if here == nil or there == nil or mine == nil or dragged == mine then
    return
  end
  if dragged ~= shown[dragged_object] then
    print_error("hud: the item dropped is not the one its cell shows")
    return
  end
  items[here], items[there] = dragged, mine
  fill(cell, here - 1)
  fill(cells_by_object[dragged_object], there - 1)
  print_log("hud: bag swap " .. dragged.id .. " " .. mine.id)
end

local function make_cell()
  local object = Engine.EngineObject.Instantiate(template)
  local cell = {
    object = object, icon = ui.find(object, "Icon", Image), count = ui.find(object, "Count", Text),
    drag = ui.find(object, "", Game.UIDrag),
  }
  cells_by_object[object] = cell
  cell.drag:ListenDropCallback(function(dragged, dragged_object)
    swap(cell, dragged, dragged_object)
  end)
  ui.on_click(object, "", function()
    local item = shown[object]
    if item ~= nil then
      show_detail(item)
      print_log("hud: bag item " .. item.id .. " " .. item.name)
    end
  end)
  return cell
end

-- Loads the items and their icons and hands the grid its delegates. Runs inside a coroutine.
function bag.start(panel)
  root = panel
  template = ui.find(root, "Cell")
  detail = ui.find(root, "Detail", Text)
  count_text = ui.find(root, "Count", Text)
  grid = ui.find(root, "Grid", Corvane.GridView)

  local table_text = assets.load("data", "data/items.txt", Engine.TextAsset)
  if table_text ~= nil then
    read_items(table_text.Text)
  end
  for _, item in ipairs(items) do
    if icons[item.icon] == nil then
      icons[item.icon] = assets.load("ui", "ui/hud/items/" .. item.icon .. ".asset", Sprite)
    end
  end

  local cells = {}
  grid.CellCountDel = function()
    return #items
  end
  grid.GetCellDel = function(index)
    local cell = table.remove(free)
    if cell == nil then
      cell = make_cell()
      cells[cell.object] = cell
    end
    cell.object:SetActive(true)
    fill(cell, index)
    return cell.object
  end
  grid.RecycleCellDel = function(index, object)
    object:SetActive(false)
    shown[object] = nil
    places[object] = nil
    free[#free + 1] = cells[object]
  end
  scroll = ui.find(root, "Grid", Engine.ScrollRect)
  scroll.OnValueChanged:AddListener(function()
    if not scrolled and grid.ActiveCellsStartIndex > 0 then
      scrolled = true
      print_log("hud: bag scrolled to item " .. (grid.ActiveCellsStartIndex + 1))
    end
  end)

  local function translate()
    count_text.Text = ui.tr("{0} items", #items)
    detail.Text = ui.tr("Click an item to see its name.")
  end
  lang.on_change(translate)
  translate()
  root:SetActive(false)
end

function bag.count()
  return #items
end

-- The gold in the bag: the count of its coins.
function bag.gold()
  local gold = 0
  for _, item in ipairs(items) do
    if item.icon == "coin" then
      gold = gold + item.count
    end
  end
  return gold
end

-- Adds `count` of the item with `id` to the bag, as the GM command "additem" asks; false for an id it does not hold.
function bag.add(id, count)
  for _, item in ipairs(items) do
    if item.id == id then
      item.count = item.count + count
      if bag.is_open() then
        grid:Reload(nil)
      end
      print_log(string.format("bag: %d of item %d, now %d", count, id, item.count))
      return true
    end
  end
  return false
end

-- Opens at the first row; the log hears the first scroll after that.
function bag.open()
  root:SetActive(true)
  scrolled = true
  grid:JumpToIndex(0)
  grid:Reload(function()
    scrolled = false
  end)
end

function bag.close()
  root:SetActive(false)
end

function bag.is_open()
  return root ~= nil and root.ActiveSelf
end

return bag
