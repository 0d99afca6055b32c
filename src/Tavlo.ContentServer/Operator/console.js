// The operator console: asks before the event is ended, and refreshes the figures every few seconds.
"use strict";

const LABELS = { normal: "通常", warning: "警告", ended: "終了" };
const REFRESH_MS = 3000;

document.addEventListener("DOMContentLoaded", () => {
  const periodForm = document.getElementById("period-form");
  if (periodForm) {
    periodForm.addEventListener("submit", (event) => {
      if (event.submitter && event.submitter.value === "ended"
          && !window.confirm("イベントを終了します。プレイヤーはタイトルに戻され、終了のお知らせが出たままになります。よろしいですか？")) {
        event.preventDefault();
      }
    });
  }
  if (document.getElementById("files")) {
    refresh();
    window.setInterval(refresh, REFRESH_MS);
  }
});

async function refresh() {
  let reply;
  try {
    reply = await fetch("/console/figures", { cache: "no-store", credentials: "same-origin" });
  } catch {
    return;
  }
  if (reply.status === 401) {
    window.location.assign("/console/login");
    return;
  }
  if (!reply.ok) {
    return;
  }
  show(await reply.json());
}

function show(state) {
  const period = document.getElementById("period");
  period.dataset.period = state.period;
  period.textContent = LABELS[state.period] || state.period;
  for (const button of document.querySelectorAll("#period-form button")) {
    button.classList.toggle("current", button.value === state.period);
  }
  const ending = document.getElementById("ending");
  ending.dataset.ending = state.ending ? "on" : "off";
  ending.textContent = state.ending ? "オン" : "オフ";

  const figures = state.figures;
  document.getElementById("online").textContent = figures.online;
  document.getElementById("first-runs").textContent = figures.firstRunDownloads;
  document.getElementById("client-errors").textContent = `${figures.clientErrorsLastMinute} / ${figures.clientErrorsLastHour}`;
  document.getElementById("server-errors").textContent = `${figures.serverErrorsLastMinute} / ${figures.serverErrorsLastHour}`;

  const rows = figures.files.map((file) => {
    const row = document.createElement("tr");
    row.dataset.file = file.name;
    for (const value of [file.name, file.minuteRequests, bytes(file.minuteBytes), file.hourRequests, bytes(file.hourBytes)]) {
      const cell = document.createElement("td");
      cell.textContent = value;
      row.append(cell);
    }
    row.children[4].dataset.bytes = file.hourBytes;
    return row;
  });
  document.querySelector("#files tbody").replaceChildren(...rows);
  chart(figures.requestsPerMinute);
}

function bytes(count) {
  const units = ["B", "KB", "MB", "GB", "TB"];
  let value = count;
  let unit = 0;
  while (value >= 1024 && unit < units.length - 1) {
    value /= 1024;
    unit++;
  }
  return unit === 0 ? `${count} B` : `${value.toFixed(1)} ${units[unit]}`;
}

function chart(perMinute) {
  const svg = document.getElementById("chart");
  const width = 600, height = 120, gap = 2;
  const most = Math.max(1, ...perMinute);
  const bar = width / perMinute.length;
  const bars = perMinute.map((count, minute) => {
    const rect = document.createElementNS("http://www.w3.org/2000/svg", "rect");
    const tall = Math.round((count / most) * (height - 4));
    rect.setAttribute("x", (minute * bar).toFixed(1));
    rect.setAttribute("y", height - tall);
    rect.setAttribute("width", (bar - gap).toFixed(1));
    rect.setAttribute("height", tall);
    const title = document.createElementNS("http://www.w3.org/2000/svg", "title");
    title.textContent = `${perMinute.length - 1 - minute} 分前: ${count}`;
    rect.append(title);
    return rect;
  });
  svg.replaceChildren(...bars);
}
