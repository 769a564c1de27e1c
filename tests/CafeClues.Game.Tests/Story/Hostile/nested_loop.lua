-- An endless loop whose every turn enters Lua again through a nested body; each entry used to get a fresh
-- instruction budget, so this never stopped. (On one line: the loop's own jump carries the function's place.)
function Scene() while true do Sequence(function() local x = 1 end) end end -- stops here
