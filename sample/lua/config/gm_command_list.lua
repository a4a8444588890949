-- The buttons of the developer tools' GM window: each puts its first command into the command field; one marked
-- auto_execute "true" sends all of its commands at once, in order.
return {
  gm_command_list = {
    { btn_name = "加物品", auto_execute = "false", gm = { { command = "/gm additem:101 1 0" } } },
    {
      btn_name = "补满行囊",
      auto_execute = "true",
      gm = { { command = "/gm additem:1 10 0" }, { command = "/gm additem:2 10 0" }, { command = "/gm additem:3 1 0" } },
    },
    { btn_name = "重新开始", auto_execute = "false", gm = { { command = "/cmd restart" } } },
  },
}
