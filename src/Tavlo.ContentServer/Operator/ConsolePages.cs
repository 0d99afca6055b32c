using System.Text;
using System.Text.Encodings.Web;

namespace Tavlo.ContentServer;

/// <summary>The console's pages as HTML. Every value put into a page is encoded; scripts and styles come from the console's own files.</summary>
internal static class ConsolePages
{
    private static readonly HtmlEncoder Html = HtmlEncoder.Default;

    private static readonly (string Period, string Label)[] Periods = [("normal", "通常"), ("warning", "警告"), ("ended", "終了")];

    public static string Login(string token, bool refused)
    {
        var body = new StringBuilder();
        body.Append("<main class=\"login\"><h1>Tavlo 運営コンソール</h1>");
        if (refused)
            body.Append("<p class=\"refused\" id=\"refused\">ログインできませんでした。</p>");
        body.Append("<form method=\"post\" action=\"/console/login\">");
        Token(body, token);
        body.Append("<label>パスワード <input type=\"password\" name=\"password\" id=\"password\" autocomplete=\"current-password\" required autofocus></label>");
        body.Append("<button type=\"submit\" id=\"login\">ログイン</button></form></main>");
        return Document("ログイン", body.ToString());
    }

    public static string Console(string token, ConsoleState state)
    {
        var body = new StringBuilder();
        body.Append("<header><h1>Tavlo 運営コンソール</h1><form method=\"post\" action=\"/console/logout\">");
        Token(body, token);
        body.Append("<button type=\"submit\" id=\"logout\">ログアウト</button></form></header><main>");

        body.Append("<section><h2>イベントの期間</h2><p>現在: <strong id=\"period\" data-period=\"")
            .Append(Html.Encode(state.Period)).Append("\">").Append(Html.Encode(Label(state.Period))).Append("</strong></p>");
        body.Append("<form method=\"post\" action=\"/console/status\" id=\"period-form\" class=\"choices\">");
        Token(body, token);
        foreach (var (period, label) in Periods)
        {
            body.Append("<button type=\"submit\" name=\"period\" value=\"").Append(period).Append("\" id=\"period-").Append(period).Append('"')
                .Append(period == state.Period ? " class=\"current\"" : "").Append('>').Append(label).Append("</button>");
        }
        body.Append("</form><p class=\"note\">「終了」にするとプレイヤーはタイトルに戻され、終了のお知らせが出たままになります。警告と終了ではエンディング配信もオンになります。</p></section>");

        body.Append("<section><h2>エンディング配信</h2><p>現在: <strong id=\"ending\" data-ending=\"").Append(state.EndingOn ? "on" : "off").Append("\">")
            .Append(state.EndingOn ? "オン" : "オフ").Append("</strong></p>");
        if (state.HasEndingReply)
        {
            body.Append("<form method=\"post\" action=\"/console/ending\" class=\"choices\">");
            Token(body, token);
            body.Append("<button type=\"submit\" name=\"ending\" value=\"on\" id=\"ending-on\">オン</button>");
            body.Append("<button type=\"submit\" name=\"ending\" value=\"off\" id=\"ending-off\">オフ</button></form>");
        }
        else
        {
            body.Append("<p class=\"note\">配信するエンディングの返答 (").Append(Html.Encode(EventUrlFile.EndingReplyFileName)).Append(") がフォルダにありません。</p>");
        }
        body.Append("</section>");

        body.Append("<section><h2>いまの数字</h2><p class=\"note\">数秒ごとに更新されます。</p><dl class=\"totals\">");
        body.Append("<dt>オンライン (5 分以内にステータスを取得)</dt><dd id=\"online\">–</dd>");
        body.Append("<dt>初回ダウンロード完了</dt><dd id=\"first-runs\">–</dd>");
        body.Append("<dt>4xx (1 分 / 1 時間)</dt><dd id=\"client-errors\">–</dd>");
        body.Append("<dt>5xx (1 分 / 1 時間)</dt><dd id=\"server-errors\">–</dd></dl>");
        body.Append("<figure><svg id=\"chart\" viewBox=\"0 0 600 120\" preserveAspectRatio=\"none\" role=\"img\" aria-label=\"直近 1 時間のリクエスト数\"></svg>");
        body.Append("<figcaption>直近 1 時間のリクエスト数 (1 分ごと、右端が現在)</figcaption></figure>");
        body.Append("<table id=\"files\"><thead><tr><th>ファイル</th><th>1 分 リクエスト</th><th>1 分 バイト</th><th>1 時間 リクエスト</th><th>1 時間 バイト</th></tr></thead><tbody></tbody></table>");
        body.Append("</section></main>");
        return Document("運営コンソール", body.ToString());
    }

    public static string Failure(string message)
        => Document("エラー", $"<main><h1>書き込めませんでした</h1><p>{Html.Encode(message)}</p><p><a href=\"/console\">戻る</a></p></main>");

    private static string Label(string period) => Periods.FirstOrDefault(p => p.Period == period).Label ?? period;

    private static void Token(StringBuilder body, string token)
        => body.Append("<input type=\"hidden\" name=\"__RequestVerificationToken\" value=\"").Append(Html.Encode(token)).Append("\">");

    private static string Document(string title, string body)
        => $"<!DOCTYPE html><html lang=\"ja\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><title>{Html.Encode(title)} - Tavlo</title>"
           + "<link rel=\"stylesheet\" href=\"/console/console.css\"><script src=\"/console/console.js\" defer></script></head>"
           + $"<body>{body}</body></html>";
}
